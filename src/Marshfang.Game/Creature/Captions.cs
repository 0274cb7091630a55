using System.Numerics;
using Marshfang.Game.Kit;
using Marshfang.Game.Settings;
using Marshfang.Platform.Content;
using Marshfang.Platform.Rendering;
using Marshfang.Platform.Scenes;
using Marshfang.Platform.UI;
using static Marshfang.Game.Kit.WidgetTree;

namespace Marshfang.Game.Creature;

/// <summary>
/// Captions of the sounds that matter (a rival's growl, a hunter's shout, a snare snapping, an alarm call), on
/// the crocodile's screen layer above the controls: one line each, saying where the sound came from as seen by
/// the camera ("[left] A rival growls"). A line shows for <see cref="Seconds"/> of real time; the same
/// caption again only refreshes its line. The <c>Captions</c> preference (on unless set to 0) switches them.
/// </summary>
public sealed class Captions : Component
{
    public const int Lines = 3;
    public const float Seconds = 3.5f;

    /// <summary>Sounds past this distance are too faint to caption.</summary>
    public const float Reach = 60f;

    /// <summary>The middle of the caption box's first line, from the top of the screen (reference pixels).</summary>
    private const float Top = 128f, LineStep = 32f;

    [NonSerializedField] public Text[] lines = Array.Empty<Text>();
    [NonSerializedField] public Panel? back;

    private readonly string?[] _keys = new string?[Lines];
    private readonly double[] _until = new double[Lines];

    /// <summary>Captions posted so far (for probes and tests).</summary>
    [NonSerializedField] public int posted;

    /// <summary>The caption lines showing, top first (for probes and tests), joined by " | ".</summary>
    [NonSerializedField] public string shown = "";

    private static Captions? _current;

    public static Captions Build(GameObject root)
    {
        var o = Node(root, "captions");
        var c = o.AddComponent<Captions>();
        // Under the hunt bar and the countdown, clear of the crocodile and the on-screen controls.
        c.back = Widget<Panel>(Node(o, "Back"), new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0, Top), new Vector2(620, 32f * Lines + 12f));
        c.back.color = new Color(0f, 0f, 0f, 0.6f);
        c.back.cornerRadius = 10f;
        c.back.raycastTarget = false;
        c.lines = new Text[Lines];
        for (int i = 0; i < Lines; i++)
        {
            var t = Widget<Text>(Node(o, "Line" + i), new Vector2(0.5f, 0f), new Vector2(0.5f, 0f),
                new Vector2(0, Top), new Vector2(600, 30));
            t.fontSize = 22;
            t.color = new Color(1f, 1f, 0.92f);
            t.raycastTarget = false;
            t.GameObject.SetActive(false);
            c.lines[i] = t;
        }
        c.back.GameObject.SetActive(false);
        return c;
    }

    protected override void OnEnable() => _current = this;

    protected override void OnDisable()
    {
        if (ReferenceEquals(_current, this)) _current = null;
    }

    /// <summary>
    /// Captions a sound made at <paramref name="from"/> (its text is the strings file's <paramref name="key"/>),
    /// when captions are on, a caption layer is showing in this engine and the sound is within reach of the crocodile.
    /// </summary>
    public static void Post(Engine engine, string key, Vector3 from, string? detail = null)
    {
        var c = _current;
        if (c == null || c.IsDestroyed || !c.IsActiveAndEnabled || !ReferenceEquals(c.Engine, engine)) return;
        if (!AccessSettings.Captions(engine.Prefs)) return;
        c.Add(key, from, detail);
    }

    private void Add(string key, Vector3 from, string? detail)
    {
        var player = Creature.Player.Instance;
        if (player != null && !player.IsDestroyed && Vector3.Distance(player.Transform.Position, from) > Reach) return;
        string said = detail == null ? Strings.Get(Engine, key) : Strings.Format(Engine, key, detail);
        string text = "[" + Strings.Get(Engine, Side(from)) + "] " + said;
        double now = Engine.Time.UnscaledTimeSinceStart;
        int slot = -1;
        for (int i = 0; i < Lines; i++) if (_keys[i] == text) { slot = i; break; }
        if (slot < 0)
        {
            // The oldest line makes room.
            slot = 0;
            for (int i = 1; i < Lines; i++) if (_until[i] < _until[slot]) slot = i;
        }
        _keys[slot] = text;
        _until[slot] = now + Seconds;
        posted++;
        Show(now);
    }

    /// <summary>Where a sound is, as the camera sees it: ahead, behind, left or right (nearby: close).</summary>
    private string Side(Vector3 from)
    {
        var cam = Camera.main;
        var player = Creature.Player.Instance;
        if (cam == null) return "caption.side.near";
        var centre = player != null && !player.IsDestroyed ? player.Transform.Position : cam.Transform.Position;
        var to = from - centre;
        to.Y = 0f;
        if (to.LengthSquared() < 4f) return "caption.side.near";
        var fwd = cam.Transform.Forward;
        fwd.Y = 0f;
        var right = cam.Transform.Right;
        right.Y = 0f;
        float x = Vector3.Dot(to, right), z = Vector3.Dot(to, fwd);
        if (MathF.Abs(z) >= MathF.Abs(x)) return z >= 0f ? "caption.side.ahead" : "caption.side.behind";
        return x >= 0f ? "caption.side.right" : "caption.side.left";
    }

    protected override void LateUpdate()
    {
        bool any = false;
        for (int i = 0; i < Lines; i++) any |= _keys[i] != null;
        if (any) Show(Engine.Time.UnscaledTimeSinceStart);
    }

    private void Show(double now)
    {
        bool on = AccessSettings.Captions(Engine.Prefs);
        int showing = 0;
        bool changed = false;
        for (int i = 0; i < Lines; i++)
        {
            if (_keys[i] != null && (now >= _until[i] || !on)) { _keys[i] = null; changed = true; }
            var t = lines.Length > i ? lines[i] : null;
            if (t == null) continue;
            bool show = _keys[i] != null;
            if (show)
            {
                // The lines showing stack from the top, the box fitted round them.
                var at = new Vector2(0, Top + LineStep * showing);
                if (t.anchoredPosition != at) t.anchoredPosition = at;
                showing++;
                if (!ReferenceEquals(t.text, _keys[i])) { t.text = _keys[i]!; changed = true; }
            }
            if (t.GameObject.ActiveSelf != show) t.GameObject.SetActive(show);
        }
        if (back != null)
        {
            if (back.GameObject.ActiveSelf != (showing > 0)) back.GameObject.SetActive(showing > 0);
            var size = new Vector2(620, LineStep * showing + 10f);
            var middle = new Vector2(0, Top + LineStep * (showing - 1) / 2f);
            if (showing > 0 && (back.sizeDelta != size || back.anchoredPosition != middle)) { back.sizeDelta = size; back.anchoredPosition = middle; }
        }
        // Joined only when a line came or went, so a caption on screen costs nothing a frame.
        if (changed) shown = showing == 0 ? "" : Joined();
    }

    private string Joined()
    {
        string s = "";
        for (int i = 0; i < Lines; i++)
            if (_keys[i] != null) s = s.Length == 0 ? _keys[i]! : s + " | " + _keys[i];
        return s;
    }
}
