using Marshfang.Platform.Content;

namespace Marshfang.Platform.UI;

/// <summary>A text label, drawn with a system font when one is found, else the built-in font.</summary>
public sealed class Text : UIElement
{
    public string text = "";
    public float fontSize = 24f;
    public Color color = Color.White;
    public TextAnchor alignment = TextAnchor.MiddleCenter;
    public bool wrap = true;

    /// <summary>Reads &lt;b&gt;, &lt;i&gt;, &lt;size=..&gt; and &lt;color=#rrggbb&gt; tags: their text shows, the tags do not (colour applies to the whole label).</summary>
    public bool richText = true;

    public Text() { raycastTarget = false; }

    /// <summary>The player's text size, set by the layout from <see cref="UISystem.TextScale"/>.</summary>
    public float SizeScale { get; internal set; } = 1f;

    /// <summary>The text with rich-text tags removed (or as written when rich text is off).</summary>
    public string PlainText => richText ? RichText.Strip(text) : text;

    internal override void Draw(IUIPainter painter)
    {
        var c = richText ? RichText.FirstColor(text) ?? color : color;
        painter.Text(Rect, PlainText, fontSize * Scale * SizeScale, c.WithAlpha(c.A * EffectiveAlpha), alignment, wrap);
    }
}
