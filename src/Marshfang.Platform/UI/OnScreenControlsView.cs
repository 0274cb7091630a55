using System.Numerics;
using Marshfang.Platform.Content;
using Marshfang.Platform.Input;

namespace Marshfang.Platform.UI;

/// <summary>
/// Draws the on-screen controls through a UI painter: the stick as a translucent ring with a knob that follows the
/// finger, the buttons as labelled discs that brighten while held. Nothing is drawn while the controls are hidden.
/// </summary>
public sealed class OnScreenControlsView
{
    public Color Base = new(0.05f, 0.07f, 0.06f, 0.28f);
    public Color Rim = new(0.92f, 0.95f, 0.88f, 0.38f);
    public Color Knob = new(0.92f, 0.95f, 0.88f, 0.55f);
    public Color KnobHeld = new(1f, 1f, 0.95f, 0.85f);
    public Color Button = new(0.92f, 0.95f, 0.88f, 0.30f);
    public Color ButtonHeld = new(1f, 1f, 0.95f, 0.70f);
    public Color Label = new(1f, 1f, 1f, 0.85f);
    public Color LabelHeld = new(0.08f, 0.1f, 0.08f, 0.95f);
    public Color Prompt = new(0.98f, 0.85f, 0.45f, 0.9f);

    /// <summary>Width of the stick's ring as a share of its radius.</summary>
    public float RimWidth = 0.1f;

    /// <summary>Knob radius as a share of the stick radius.</summary>
    public float KnobSize = 0.42f;

    public void Draw(IUIPainter painter, OnScreenControls controls)
    {
        if (!controls.Visible) return;
        float a = Math.Clamp(controls.Alpha, 0f, 1f);
        if (a <= 0.001f) return;
        var screen = controls.ScreenSize;
        var stick = controls.Stick;
        var center = stick.Center * screen;
        float r = MathF.Max(1f, stick.Radius * screen.Y);
        bool held = stick.PointerId != null;

        Disc(painter, center, r, Fade(Rim, a));
        Disc(painter, center, r * (1f - RimWidth), Fade(Base, a));
        Disc(painter, held ? stick.KnobPixels : center, r * KnobSize, Fade(held ? KnobHeld : Knob, a));

        foreach (var b in controls.Buttons)
        {
            var c = b.Center * screen;
            float br = b.Radius * screen.Y;
            if (br <= 0 || !b.Shown) continue;
            bool on = b.Held || b.Lit;
            if (b.Ring >= 0f) RingAround(painter, c, br, Math.Clamp(b.Ring, 0f, 1f), a);
            Disc(painter, c, br, Fade(on ? ButtonHeld : Button, a));
            bool prompt = !string.IsNullOrEmpty(b.Prompt);
            // With a prompt the label moves up a little and the prompt sits under it, smaller.
            var labelAt = prompt ? c - new Vector2(0f, br * 0.18f) : c;
            if (!string.IsNullOrEmpty(b.Label))
                painter.Text(Square(labelAt, br), b.Label, MathF.Max(8f, br * 0.5f), Fade(on ? LabelHeld : Label, a), TextAnchor.MiddleCenter, false);
            if (prompt)
                painter.Text(Square(c + new Vector2(0f, br * 0.42f), br * 0.5f), b.Prompt, MathF.Max(9f, br * 0.36f), Fade(on ? LabelHeld : Prompt, a), TextAnchor.MiddleCenter, false);
        }
    }

    /// <summary>Colour of the share of a button's ring that is filled, and of the rest.</summary>
    public Color RingFull = new(0.55f, 0.9f, 0.45f, 0.85f);
    public Color RingLow = new(0.95f, 0.45f, 0.2f, 0.9f);
    public Color RingEmpty = new(0.05f, 0.07f, 0.06f, 0.45f);

    /// <summary>
    /// A ring round a button filled clockwise from the top by <paramref name="share"/>: small dots along the circle,
    /// lit up to the share (orange below a quarter).
    /// </summary>
    private void RingAround(IUIPainter painter, Vector2 c, float r, float share, float a)
    {
        const int dots = 28;
        float ringR = r * 1.22f, dotR = MathF.Max(1.5f, r * 0.1f);
        var lit = Fade(share < 0.25f ? RingLow : RingFull, a);
        var dark = Fade(RingEmpty, a);
        for (int i = 0; i < dots; i++)
        {
            float u = (i + 0.5f) / dots;
            float ang = u * MathF.PI * 2f;
            var p = c + new Vector2(MathF.Sin(ang), -MathF.Cos(ang)) * ringR;
            Disc(painter, p, dotR, u <= share ? lit : dark);
        }
    }

    private static Color Fade(Color c, float a) => c.WithAlpha(c.A * a);

    private static ScreenRect Square(Vector2 c, float r) => new(c.X - r, c.Y - r, 2 * r, 2 * r);

    private static void Disc(IUIPainter painter, Vector2 c, float r, Color color) =>
        painter.Fill(Square(c, r), color, ImageShape.Circle, r);
}
