/*
 * Checks the look and layout of the health HUD that HealthHud.Build creates. One test adds up the
 * stacked edge bands of an overlay at many depths and checks that the darkness fades inwards
 * without visible steps. The other builds the HUD in a scene, lays it out at two screen sizes and
 * compares the rectangles of the bar and label with their box.
 */
using Marshfang.Game.Hud;
using Marshfang.Platform.Scenes;
using Marshfang.Platform.UI;

namespace Marshfang.Game.Tests.UI;

[Collection("Game")]
public class HealthHudTests
{
    /// <summary>The alpha the overlay's edge bands lay over a point a given share of the view's height below its top, mid-width.</summary>
    private static float TopEdgeAlpha(IEnumerable<Image> bands, float depth)
    {
        // Layers combine by multiplying what each lets through: alphas of 0.5 and 0.2 leave 0.5 *
        // 0.8 = 0.4 clear, so the result is 0.6. A band includes its upper edge but not its lower
        // one, so two bands that meet are not both counted at the shared line.
        float clear = 1f;
        foreach (var b in bands)
            if (b.anchorMin.X <= 0.5f && b.anchorMax.X >= 0.5f && b.anchorMin.Y <= depth && depth < b.anchorMax.Y) clear *= 1f - b.color.A;
        return 1f - clear;
    }

    [Theory]
    [InlineData("BloodSprite", 0.6f)]
    [InlineData("DeadImage", 0.85f)]
    public void TheEdgeOverlaysFadeSmoothlyFromTheRimWithoutVisibleSteps(string overlay, float rim)
    {
        using var w = GameWorld.Create();
        var root = w.Create("Hud");
        HealthHud.Build(root);
        // Inactive objects are included, so the bands are found even while the overlay is hidden.
        // Only the top bands are taken, as the measurement runs down from the top edge.
        var bands = root.Transform.Find(overlay)!.GameObject.GetComponentsInChildren<Image>(includeInactive: true)
            .Where(i => i.GameObject.Name.StartsWith("Top", StringComparison.Ordinal)).ToList();

        Assert.Equal(rim, TopEdgeAlpha(bands, 0f), 2);
        float last = TopEdgeAlpha(bands, 0f), biggestStep = 0f;
        // Samples every 0.002 of the height down to the middle. The alpha may never rise on the
        // way, apart from a small allowance for rounding, and the largest drop between two samples
        // is kept for the last check.
        for (float y = 0.002f; y < 0.5f; y += 0.002f)
        {
            float a = TopEdgeAlpha(bands, y);
            Assert.True(a <= last + 1e-5f, $"darker further in at {y}");
            biggestStep = MathF.Max(biggestStep, last - a);
            last = a;
        }
        Assert.Equal(0f, last, 3); // it clears well before the middle of the view
        // Six bands stepped by about 0.1 each and read as stacked rectangles; a step under 0.04 does not show.
        Assert.True(biggestStep < 0.04f, $"a step of {biggestStep}");
    }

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
        // Laid out again after the size is set, because the rectangles read below have to belong
        // to this screen size.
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
