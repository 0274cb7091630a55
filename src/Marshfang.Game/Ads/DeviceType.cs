namespace Marshfang.Game.Ads;

/// <summary>Phone or tablet, for the promotion banner's proportions.</summary>
public static class DeviceType
{
    /// <summary>A phone: aspect 2:1 or more (integer quotient of the sides above 1), or a diagonal of at most 6.5 inches.</summary>
    public static bool IsPhone(float width, float height, float dpi)
    {
        float longer = MathF.Max(width, height), shorter = MathF.Max(1, MathF.Min(width, height));
        if ((int)(longer / shorter) > 1) return true;
        if (dpi <= 0) return false;
        float diagonal = MathF.Sqrt(width * width + height * height) / dpi;
        return diagonal <= 6.5f;
    }

    /// <summary>Desktop screens report about 96 dots per inch.</summary>
    public const float DesktopDpi = 96f;
}
