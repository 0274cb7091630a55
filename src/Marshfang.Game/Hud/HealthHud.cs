using System.Numerics;
using Marshfang.Game.Creature;
using Marshfang.Game.Hunt;
using Marshfang.Game.Kit;
using Marshfang.Platform.Content;
using Marshfang.Platform.Scenes;
using Marshfang.Platform.UI;
using static Marshfang.Game.Kit.WidgetTree;

namespace Marshfang.Game.Hud;

/// <summary>
/// The crocodile's own screen layer as a code prefab ("HealthHUD", root "HealthCanvas"): the health bar
/// ("healbar", top left), stamina under it ("stamina"), the struggle with big prey ("struggle"), the blood overlay shown at low health ("BloodSprite"), the blood splashed on the view
/// during a catch ("BloodCamera") and the death picture ("DeadImage"). It draws under the mission HUD. None of it
/// takes the pointer.
/// </summary>
public static class HealthHud
{
    public const string Prefab = "HealthHUD";

    private static readonly Color Blood = new(0.55f, 0.02f, 0.02f);

    public static void RegisterPrefabs(Engine engine) => engine.Content.RegisterPrefab(Prefab, Build);

    public static void Build(GameObject root)
    {
        root.Name = "HealthCanvas";
        var canvas = root.AddComponent<Canvas>();
        canvas.sortingOrder = 5;

        // Low health: the edges of the view run red.
        var low = Node(root, "BloodSprite");
        Vignette(low, new Color(Blood.R, Blood.G, Blood.B, 0.6f), 0.3f);
        Wash(low, new Color(Blood.R, Blood.G, Blood.B, 0.12f));
        low.SetActive(false);

        // A catch: splashes of blood across the view.
        var splash = Node(root, "BloodCamera");
        var rng = new Random(7);
        for (int i = 0; i < 26; i++)
        {
            float size = 18 + (float)rng.NextDouble() * (i < 6 ? 110 : 50);
            var at = new Vector2((float)rng.NextDouble(), (float)rng.NextDouble());
            // Most drops gather towards the edges, where the jaws are.
            at = Vector2.Lerp(at, new Vector2(at.X < 0.5f ? 0.03f : 0.97f, at.Y), 0.6f);
            var drop = Node(splash, "Drop" + i);
            var img = Widget<Image>(drop, at, at, Vector2.Zero, new Vector2(size, size * (0.7f + 0.5f * (float)rng.NextDouble())));
            img.shape = ImageShape.Circle;
            img.color = new Color(0.45f + 0.2f * (float)rng.NextDouble(), 0.01f, 0.02f, 0.45f + 0.3f * (float)rng.NextDouble());
            img.raycastTarget = false;
        }
        // With reduced motion the catch shows as a soft red rim in place of the drops.
        var soft = Node(splash, "SoftEdge");
        Vignette(soft, new Color(Blood.R, Blood.G, Blood.B, 0.45f), 0.2f);
        soft.SetActive(false);
        splash.SetActive(false);

        // Death: the view darkens to blood and says so.
        var dead = Node(root, "DeadImage");
        Wash(dead, new Color(0.18f, 0.0f, 0.0f, 0.62f));
        Vignette(dead, new Color(0.05f, 0, 0, 0.85f), 0.35f);
        var title = Node(dead, "Title");
        var tt = Widget<Text>(title, new Vector2(0.5f, 0.42f), new Vector2(0.5f, 0.42f), Vector2.Zero, new Vector2(900, 90));
        tt.text = Strings.Get(root.Engine, "hud.dead");
        tt.fontSize = 56;
        tt.color = new Color(0.95f, 0.82f, 0.75f);
        dead.SetActive(false);

        // Health bar, drawn over the overlays: a dark box holding a label and a slider coloured by the health left.
        // The box is the bar object's own rectangle, so the label and the slider are placed inside it.
        var bar = Node(root, "healbar");
        var back = Widget<Panel>(bar, new Vector2(0, 0), new Vector2(0, 0), new Vector2(190, 36), new Vector2(332, 44));
        back.color = new Color(0.05f, 0.07f, 0.06f, 0.55f);
        back.cornerRadius = 12;
        back.raycastTarget = false;
        var sliderObject = Node(bar, "Slider");
        var slider = Widget<Slider>(sliderObject, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(190, 0), new Vector2(260, 18));
        slider.interactable = false;
        slider.raycastTarget = false;
        slider.minValue = 0;
        slider.maxValue = 100;
        slider.value = 100;
        var label = Node(bar, "Label");
        var t = Widget<Text>(label, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(32, 0), new Vector2(44, 30));
        t.text = Strings.Get(root.Engine, "hud.hp");
        t.fontSize = 22;
        t.color = new Color(0.97f, 0.9f, 0.86f);
        var health = bar.AddComponent<HealthBar>();
        health.slider = slider;

        BuildHuntBars(root);
        Captions.Build(root);
        root.AddComponent<AccessHud>();
    }

    /// <summary>Stamina under the health bar, and the struggle with big prey (its strength, the jaws' grip) at the top.</summary>
    private static void BuildHuntBars(GameObject root)
    {
        var bars = root.AddComponent<HuntBars>();
        var st = Node(root, "stamina");
        var back = Widget<Panel>(st, new Vector2(0, 0), new Vector2(0, 0), new Vector2(190, 76), new Vector2(332, 28));
        back.color = new Color(0.05f, 0.07f, 0.06f, 0.55f);
        back.cornerRadius = 10;
        back.raycastTarget = false;
        // Inside the box, as the health bar's slider and label are inside its own.
        bars.stamina = Bar(st, "Slider", new Vector2(0, 0.5f), new Vector2(190, 0), new Vector2(260, 10), 100);
        Caption(st, "Label", Strings.Get(root.Engine, "hud.st"), new Vector2(0, 0.5f), new Vector2(32, 0), 18);

        var fight = Node(root, "struggle");
        var box = Widget<Panel>(fight, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 150), new Vector2(460, 104));
        box.color = new Color(0.05f, 0.07f, 0.06f, 0.6f);
        box.cornerRadius = 12;
        box.raycastTarget = false;
        var title = Node(fight, "Title");
        var tt = Widget<Text>(title, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 20), new Vector2(440, 26));
        tt.text = Strings.Get(root.Engine, "hud.roll");
        tt.fontSize = 20;
        tt.color = new Color(0.97f, 0.9f, 0.86f);
        tt.raycastTarget = false;
        bars.strength = Bar(fight, "Strength", new Vector2(0.5f, 0), new Vector2(30, 52), new Vector2(320, 14), 1);
        bars.strength.fillColor = new Color(0.85f, 0.25f, 0.2f);
        Caption(fight, "StrengthLabel", Strings.Get(root.Engine, "hud.prey"), new Vector2(0.5f, 0), new Vector2(-180, 52), 16);
        bars.grip = Bar(fight, "Grip", new Vector2(0.5f, 0), new Vector2(30, 80), new Vector2(320, 14), 1);
        bars.grip.fillColor = new Color(0.4f, 0.8f, 0.35f);
        Caption(fight, "GripLabel", Strings.Get(root.Engine, "hud.grip"), new Vector2(0.5f, 0), new Vector2(-180, 80), 16);
        fight.SetActive(false);
        bars.struggle = fight;
    }

    private static Slider Bar(GameObject parent, string name, Vector2 anchor, Vector2 at, Vector2 size, float max)
    {
        var s = Widget<Slider>(Node(parent, name), anchor, anchor, at, size);
        s.interactable = false;
        s.raycastTarget = false;
        s.minValue = 0;
        s.maxValue = max;
        s.value = max;
        return s;
    }

    private static void Caption(GameObject parent, string name, string text, Vector2 anchor, Vector2 at, float size)
    {
        var t = Widget<Text>(Node(parent, name), anchor, anchor, at, new Vector2(60, 24));
        t.text = text;
        t.fontSize = size;
        t.color = new Color(0.97f, 0.9f, 0.86f);
        t.raycastTarget = false;
    }

    private static void Wash(GameObject parent, Color c)
    {
        var o = Node(parent, "Wash");
        var img = o.AddComponent<Image>();
        img.Stretch();
        img.color = c;
        img.raycastTarget = false;
    }

    /// <summary>
    /// A soft darkening of the view's edges in <paramref name="c"/>, fading out <paramref name="share"/> of the view's
    /// height in from the rim (the sides as deep in pixels at 16:9). Drawn as many thin nested bands, each adding a
    /// little colour, placed so the colour eases off along a smoothstep: no step and no edge shows.
    /// </summary>
    private static void Vignette(GameObject parent, Color c, float share)
    {
        // Enough bands that none adds more than about 0.035 of alpha (a step that does not show), at most 48.
        int steps = Math.Clamp((int)MathF.Ceiling(MathF.Log(1f - c.A) / MathF.Log(1f - 0.035f)), 8, 48);
        // Every band adds the same little alpha, so at each point the colour follows how many bands cover it.
        var col = c.WithAlpha(1f - MathF.Pow(1f - c.A, 1f / steps));
        for (int step = 0; step < steps; step++)
        {
            // The depth at which the covering count falls to (steps - step) / steps of the rim's along a smoothstep.
            float d = share * InverseSmoothstep(1f - step / (float)steps);
            float side = d * 0.5625f;
            Band(parent, "Top" + step, new Vector2(0, 0), new Vector2(1, d), col);
            Band(parent, "Bottom" + step, new Vector2(0, 1 - d), new Vector2(1, 1), col);
            // The side bands run the full height: where they cross the top and bottom ones the corners go deeper.
            Band(parent, "Left" + step, new Vector2(0, 0), new Vector2(side, 1), col);
            Band(parent, "Right" + step, new Vector2(1 - side, 0), new Vector2(1, 1), col);
        }
    }

    /// <summary>The x in [0, 1] where 1 - smoothstep(x) equals <paramref name="cover"/> (bisection; set-up only).</summary>
    internal static float InverseSmoothstep(float cover)
    {
        float lo = 0f, hi = 1f;
        for (int i = 0; i < 30; i++)
        {
            float mid = (lo + hi) / 2f;
            float left = 1f - mid * mid * (3f - 2f * mid);
            if (left > cover) lo = mid; else hi = mid;
        }
        return (lo + hi) / 2f;
    }

    private static void Band(GameObject parent, string name, Vector2 min, Vector2 max, Color c)
    {
        var o = Node(parent, name);
        var img = o.AddComponent<Image>();
        img.anchorMin = min;
        img.anchorMax = max;
        img.sizeDelta = Vector2.Zero;
        img.color = c;
        img.raycastTarget = false;
    }
}
