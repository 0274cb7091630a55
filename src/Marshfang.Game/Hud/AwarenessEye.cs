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
/// The HUD's eye: how noticed the crocodile is. Its iris fills and warms (pale, amber, red) with the highest
/// awareness among the watchers within <see cref="Radius"/> metres, and a bead on its rim points toward that watcher
/// as the camera sees it (up is ahead). With nobody watching it lies shut and dim.
/// </summary>
public sealed class AwarenessEye : Component
{
    public const float Radius = 40f;

    /// <summary>The eye's size on the 1280 x 720 canvas, reference pixels.</summary>
    public const float Size = 60f;

    public Image? White;
    public Image? Iris;
    public Image? Pointer;

    /// <summary>The awareness shown (for probes and tests).</summary>
    [NonSerializedField] public float shown;

    /// <summary>The ground-plane direction to the watcher shown, camera-relative (x right, y ahead); zero when none.</summary>
    [NonSerializedField] public Vector2 direction;

    private static readonly Color Calm = new(0.92f, 0.9f, 0.62f), Wary = new(0.98f, 0.66f, 0.18f), Alarmed = new(0.92f, 0.2f, 0.14f);

    /// <summary>The eye's three colours: as designed, or the chosen colour-blind palette's.</summary>
    private (Color Calm, Color Wary, Color Alarm) Colours()
    {
        int mode = AccessSettings.ColourBlind(Engine.Prefs);
        if (mode == 0) return (Calm, Wary, Alarmed);
        var p = AccessSettings.Palettes[mode];
        return (p.Calm, p.Wary, p.Alarm);
    }
    private const float IrisMin = 10f, PointerSize = 12f;

    /// <summary>Builds the eye under the HUD, to the right of the hunt bar.</summary>
    public static AwarenessEye Build(GameObject hud)
    {
        var o = Node(hud, "Eye");
        var frame = Widget<Image>(o, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(305, 44), new Vector2(Size, Size));
        frame.shape = ImageShape.Circle;
        frame.color = new Color(0.05f, 0.07f, 0.05f, 0.75f);
        frame.raycastTarget = false;
        var eye = o.AddComponent<AwarenessEye>();
        eye.White = Disc(o, "White", Size - 8f, new Color(0.85f, 0.86f, 0.78f, 0.35f));
        eye.Iris = Disc(o, "Iris", IrisMin, Calm);
        eye.Pointer = Disc(o, "Pointer", PointerSize, Calm);
        eye.Pointer.GameObject.SetActive(false);
        return eye;
    }

    private static Image Disc(GameObject parent, string name, float size, Color color)
    {
        var i = Widget<Image>(Node(parent, name), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size, size));
        i.shape = ImageShape.Circle;
        i.color = color;
        i.raycastTarget = false;
        return i;
    }

    protected override void LateUpdate()
    {
        var player = GameManager.Instance?.Player;
        Watcher? w = null;
        if (player != null && !player.IsDestroyed) w = Hunt.Senses.Of(Engine).MostAware(player.Transform.Position, Radius);
        float a = w?.Awareness ?? 0f;
        shown = a;
        var (calm, wary, alarm) = Colours();
        var colour = a >= Watcher.AlarmAt ? alarm : a >= Watcher.WaryAt ? wary : calm;
        if (Iris != null)
        {
            float d = IrisMin + (Size - 8f - IrisMin) * a;
            Iris.sizeDelta = new Vector2(d, d);
            Iris.color = colour.WithAlpha(0.35f + 0.65f * MathF.Min(1f, a * 2f));
        }
        if (White != null) White.color = White.color.WithAlpha(w != null ? 0.85f : 0.35f);
        direction = Vector2.Zero;
        if (Pointer == null) return;
        var cam = Camera.main;
        bool show = w != null && a > 0.02f && cam != null && player != null;
        if (show)
        {
            var to = w!.Eye - player!.Transform.Position;
            to.Y = 0f;
            var fwd = cam!.Transform.Forward;
            fwd.Y = 0f;
            var right = cam.Transform.Right;
            right.Y = 0f;
            if (to.LengthSquared() > 1e-4f && fwd.LengthSquared() > 1e-6f && right.LengthSquared() > 1e-6f)
            {
                direction = Vector2.Normalize(new Vector2(Vector3.Dot(to, Vector3.Normalize(right)), Vector3.Dot(to, Vector3.Normalize(fwd))));
                float r = Size * 0.5f + PointerSize * 0.2f;
                Pointer.anchoredPosition = new Vector2(direction.X * r, -direction.Y * r);
                Pointer.color = colour;
            }
            else show = false;
        }
        if (Pointer.GameObject.ActiveSelf != show) Pointer.GameObject.SetActive(show);
    }
}
