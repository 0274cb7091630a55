using System.Numerics;
using Marshfang.Game.Framework;
using Marshfang.Game.Hunt;
using Marshfang.Game.Settings;
using Marshfang.Platform.Content;
using Marshfang.Platform.Rendering;
using Marshfang.Platform.Scenes;
using Marshfang.Platform.UI;
using static Marshfang.Game.Kit.WidgetTree;

namespace Marshfang.Game.Hud;

/// <summary>
/// Marks over the watchers that have noticed the crocodile, drawn on the HUD where the camera sees their heads: an
/// amber "?" over a wary one, a red "!" over an alarmed one (a chaser about to give chase, prey in flight). Only
/// watchers within <see cref="AwarenessEye.Radius"/> metres of the crocodile and in front of the camera are marked,
/// at most <see cref="Count"/> at once. The marks are made once; nothing is allocated per frame.
/// </summary>
public sealed class NoticeMarks : Component
{
    public const int Count = 8;

    /// <summary>How high over a watcher's eyes its mark stands, metres.</summary>
    public const float Above = 0.9f;

    [NonSerializedField] public Text[] marks = Array.Empty<Text>();

    /// <summary>Marks shown in the last frame (for probes and tests).</summary>
    [NonSerializedField] public int shown;

    private static readonly Color Wary = new(0.98f, 0.72f, 0.2f), Alarmed = new(0.95f, 0.22f, 0.16f);

    public static NoticeMarks Build(GameObject hud)
    {
        var o = Node(hud, "Marks");
        var m = o.AddComponent<NoticeMarks>();
        m.marks = new Text[Count];
        for (int i = 0; i < Count; i++)
        {
            var t = Widget<Text>(Node(o, "Mark" + i), Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(40, 48));
            t.fontSize = 40;
            t.alignment = TextAnchor.MiddleCenter;
            t.text = "!";
            t.GameObject.SetActive(false);
            m.marks[i] = t;
        }
        return m;
    }

    protected override void LateUpdate()
    {
        int used = 0;
        var player = GameManager.Instance?.Player;
        var cam = Camera.main;
        var canvas = GetComponentInParent<Canvas>();
        if (player != null && !player.IsDestroyed && cam != null && canvas != null)
        {
            var ui = Engine.GetOrAddSystem(e => new UISystem(e));
            float width = ui.ScreenWidth, height = ui.ScreenHeight;
            float scale = canvas.ScaleFactor > 0f ? canvas.ScaleFactor : 1f;
            var at = player.Transform.Position;
            int mode = AccessSettings.ColourBlind(Engine.Prefs);
            Color wary = mode == 0 ? Wary : AccessSettings.Palettes[mode].Wary, alarm = mode == 0 ? Alarmed : AccessSettings.Palettes[mode].Alarm;
            var list = Hunt.Senses.Of(Engine).Watchers;
            const float r2 = AwarenessEye.Radius * AwarenessEye.Radius;
            for (int i = 0; i < list.Count && used < marks.Length; i++)
            {
                var w = list[i];
                if (w.Stage == AwarenessStage.Calm || !w.Owner.ActiveInHierarchy) continue;
                if (Vector3.DistanceSquared(w.Eye, at) > r2) continue;
                var p = cam.WorldToScreenPoint(w.Eye + new Vector3(0, Above, 0), width, height, out bool inFront);
                if (!inFront || !float.IsFinite(p.X) || p.X < 0 || p.Y < 0 || p.X > width || p.Y > height) continue;
                var mark = marks[used++];
                bool alarmed = w.Stage == AwarenessStage.Alarmed;
                mark.text = alarmed ? "!" : "?";
                mark.color = alarmed ? alarm : wary;
                mark.anchoredPosition = p / scale;
                if (!mark.GameObject.ActiveSelf) mark.GameObject.SetActive(true);
            }
        }
        shown = used;
        for (int i = used; i < marks.Length; i++)
            if (marks[i].GameObject.ActiveSelf) marks[i].GameObject.SetActive(false);
    }
}
