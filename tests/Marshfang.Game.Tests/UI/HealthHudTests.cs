using Marshfang.Platform;
using Marshfang.Platform.UI;

namespace Marshfang.Game.Tests.UI;

public sealed class HealthHudTests
{
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void TheHealthLabelAndBarSitInsideTheirBox(int width, int height)
    {
        using var world = GameWorld.Create();
        world.Engine.Scenes.Register("Hud", s => HealthHud.Build(new GameObject("HealthCanvas", s)));
        world.Engine.Scenes.LoadScene("Hud");
        world.Step();
        var ui = world.Engine.GetSystem<UISystem>()!;
        ui.SetScreenSize(width, height);
        ui.Layout();
        var find = (string p) => world.Engine.Scenes.FindPath(p)!;
        var box = find("HealthCanvas/healbar").GetComponent<Panel>()!.Rect;
        foreach (var part in new UIElement[] { find("HealthCanvas/healbar/Slider").GetComponent<Slider>()!, find("HealthCanvas/healbar/Label").GetComponent<Text>()! })
        {
            var r = part.Rect;
            Assert.True(r.X >= box.X && r.Y >= box.Y && r.Right <= box.Right && r.Bottom <= box.Bottom, $"{part.Name} {r} outside {box}");
        }
    }
}
