namespace Marshfang.Platform.Rendering;

/// <summary>
/// The player's graphics options, the same for every scene: what the renderer and the window draw with. The
/// game sets them from its preferences; values out of range are clamped where they are set.
/// </summary>
public sealed class RenderOptions
{
    public const int MinDrawDistance = 150, MaxDrawDistance = 900;
    public const int MinRenderScale = 50, MaxRenderScale = 100;
    public const int MinFieldOfView = 40, MaxFieldOfView = 90;

    /// <summary>The gameplay view's field of view that cameras are designed for, in degrees.</summary>
    public const float DesignFieldOfView = 55f;

    private int _shadows = 2, _vegetation = 1, _drawDistance = MaxDrawDistance, _renderScale = MaxRenderScale, _frameCap;
    private float _fieldOfView = DesignFieldOfView;

    /// <summary>0 off, 1 low (a 1,024-texel map), 2 high (2,048).</summary>
    public int Shadows { get => _shadows; set => _shadows = Math.Clamp(value, 0, 2); }

    /// <summary>0 sparse (every second plant, drawn 60 per cent as far), 1 normal, 2 dense (plants drawn half as far again).</summary>
    public int Vegetation { get => _vegetation; set => _vegetation = Math.Clamp(value, 0, 2); }

    /// <summary>Metres: nothing farther is drawn, and the haze closes in so the land fades out before it.</summary>
    public int DrawDistance { get => _drawDistance; set => _drawDistance = Math.Clamp(value, MinDrawDistance, MaxDrawDistance); }

    /// <summary>Percent of the window's size the 3D view is drawn at (then scaled up; the HUD is drawn at full size).</summary>
    public int RenderScale { get => _renderScale; set => _renderScale = Math.Clamp(value, MinRenderScale, MaxRenderScale); }

    /// <summary>Frames a second the window waits for at most; 0 for no cap.</summary>
    public int FrameCap { get => _frameCap; set => _frameCap = value is 30 or 60 or 120 ? value : 0; }

    public bool Vsync { get; set; } = true;

    public bool AntiAliasing { get; set; } = true;

    /// <summary>The gameplay field of view in degrees; every camera's own is scaled by <see cref="FieldOfViewScale"/>.</summary>
    public float FieldOfView { get => _fieldOfView; set => _fieldOfView = float.IsFinite(value) ? Math.Clamp(value, MinFieldOfView, MaxFieldOfView) : DesignFieldOfView; }

    public float FieldOfViewScale => _fieldOfView / DesignFieldOfView;
}
