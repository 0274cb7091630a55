using System.Numerics;

namespace Marshfang.Platform;

/// <summary>An RGBA colour with float channels in [0, 1].</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);
    public static readonly Color Red = new(1, 0, 0);
    public static readonly Color Green = new(0, 1, 0);
    public static readonly Color Blue = new(0, 0, 1);

    public Color WithAlpha(float a) => new(R, G, B, a);

    public static Color Lerp(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    public Vector4 ToVector4() => new(R, G, B, A);

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA".</summary>
    public static bool TryParseHex(string s, out Color c)
    {
        c = default;
        if (s.Length is not (7 or 9) || s[0] != '#') return false;
        if (!uint.TryParse(s.AsSpan(1), System.Globalization.NumberStyles.HexNumber, null, out var v)) return false;
        if (s.Length == 7) v = (v << 8) | 0xFF;
        c = new Color(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
        return true;
    }
}

/// <summary>
/// A data object loaded from content/assets/NAME.json and shared by every component that references it
/// (tuning tables such as a ground probe's settings). Public fields bind like component fields.
/// </summary>
public abstract class Asset
{
    public string Name { get; internal set; } = "";
    public override string ToString() => $"{Name} ({GetType().Name})";
}

/// <summary>Marks a non-public field that content files may set.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute { }

/// <summary>Marks a public field that content files must not set (run-time state).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NonSerializedFieldAttribute : Attribute { }

/// <summary>
/// The range a number field (or an operation's number parameter) accepts from content files, scripts and level
/// events. Every float or double read from outside must be finite whether or not it declares a range.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Parameter)]
public sealed class RangeAttribute : Attribute
{
    public RangeAttribute(double min, double max)
    {
        Min = min;
        Max = max;
    }

    public double Min { get; }
    public double Max { get; }

    /// <summary>Null when <paramref name="value"/> is a number within the range (or not a number at all); else the problem.</summary>
    public string? Check(object? value)
    {
        // A float is compared and shown as a float, so 0.01 in a file is 0.01 here too.
        string? shown = value switch
        {
            float f => f >= (float)Min && f <= (float)Max ? null : Format(f),
            double d => d >= Min && d <= Max ? null : Format(d),
            int or long or short or byte or uint or ulong => System.Convert.ToDouble(value, System.Globalization.CultureInfo.InvariantCulture) is var x && x >= Min && x <= Max
                ? null : System.Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture),
            _ => null,
        };
        return shown == null ? null : $"{shown} is out of range (expected {Format(Min)} to {Format(Max)})";
    }

    private static string Format(float f) => f.ToString("R", System.Globalization.CultureInfo.InvariantCulture);

    private static string Format(double d) => d.ToString("R", System.Globalization.CultureInfo.InvariantCulture);
}

/// <summary>A fault in a content file, naming the file, the JSON path and what was expected.</summary>
public sealed class ContentException : Exception
{
    public ContentException(string file, string jsonPath, string problem)
        : base($"{file}: {jsonPath}: {problem}")
    {
        File = file;
        JsonPath = jsonPath;
        Problem = problem;
    }

    public string File { get; }
    public string JsonPath { get; }
    public string Problem { get; }
}
