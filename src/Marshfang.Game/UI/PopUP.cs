using Marshfang.Platform.Scenes;
using Marshfang.Platform.UI;

namespace Marshfang.Game.UI;

/// <summary>
/// A horizontal page carousel: its children are the pages, laid side by side and scrolled by a scrollbar. When
/// the pointer lets go, the bar glides to the nearest page; the page in view grows to full size and the others
/// show at half size. With fewer than two pages there is nothing to scroll: the one page sits in full view.
/// </summary>
public sealed class PopUP : Component
{
    public GameObject? Scrollbar;
    public float ScrollPos;
    public float[] pos = Array.Empty<float>();

    /// <summary>Distance between page centres in reference pixels.</summary>
    public float spacing = 360f;

    private Scrollbar? _bar;

    protected override void Start() => _bar = Scrollbar?.GetComponent<Scrollbar>();

    /// <summary>Index of the page in view.</summary>
    public int SelectedIndex
    {
        get
        {
            int n = Transform.ChildCount;
            if (n < 2) return 0;
            float d = 1f / (n - 1);
            return Math.Clamp((int)MathF.Round(ScrollPos / d), 0, n - 1);
        }
    }

    /// <summary>Glides to a page.</summary>
    public void GoTo(int index)
    {
        int n = Transform.ChildCount;
        if (n < 2) return;
        index = Math.Clamp(index, 0, n - 1);
        ScrollPos = index / (float)(n - 1);
    }

    public void Next() => GoTo(SelectedIndex + 1);
    public void Previous() => GoTo(SelectedIndex - 1);

    protected override void Update()
    {
        _bar ??= Scrollbar?.GetComponent<Scrollbar>();
        int n = Transform.ChildCount;
        if (pos.Length != n) pos = new float[n];
        if (n == 0) return;
        if (n == 1)
        {
            pos[0] = 0;
            ScrollPos = 0;
            if (_bar != null) _bar.value = 0;
            var only = Transform.GetChild(0);
            only.LocalScale = Vector3Lerp(only.LocalScale, 1f);
            Place(0, 0);
            return;
        }
        float d = 1f / (n - 1);
        for (int i = 0; i < n; i++) pos[i] = i * d;

        var ui = Engine.GetSystem<UISystem>();
        bool held = ui != null && ui.PointerHeld;
        if (held && _bar != null) ScrollPos = _bar.value;
        else if (_bar != null)
            for (int i = 0; i < n; i++)
                if (ScrollPos < pos[i] + d / 2 && ScrollPos > pos[i] - d / 2)
                    _bar.value = _bar.value + (pos[i] - _bar.value) * 0.1f;

        float view = _bar != null ? _bar.value : ScrollPos;
        for (int i = 0; i < n; i++)
        {
            var page = Transform.GetChild(i);
            bool inView = ScrollPos < pos[i] + d / 2 && ScrollPos > pos[i] - d / 2;
            var s = page.LocalScale;
            page.LocalScale = inView
                ? new System.Numerics.Vector3(s.X + (1f - s.X) * 0.1f, s.Y + (1f - s.Y) * 0.1f, 0f)
                : new System.Numerics.Vector3(0.5f, 0.5f, 0f);
            Place(i, (i - view * (n - 1)) * spacing);
        }
    }

    private static System.Numerics.Vector3 Vector3Lerp(System.Numerics.Vector3 s, float to) =>
        new(s.X + (to - s.X) * 0.1f, s.Y + (to - s.Y) * 0.1f, 0f);

    private void Place(int i, float x)
    {
        var el = Transform.GetChild(i).GameObject.GetComponent<UIElement>();
        if (el != null) el.anchoredPosition = new System.Numerics.Vector2(x, el.anchoredPosition.Y);
    }
}
