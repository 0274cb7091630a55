namespace Marshfang.Platform.Content;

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
