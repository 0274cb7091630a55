using System.Numerics;
using Marshfang.Platform.Rendering;
using Marshfang.Platform.Scenes;

namespace Marshfang.Platform.UI;

/// <summary>
/// The root of a piece of UI: covers the window and scales its children with the window size from a reference
/// resolution (blend between matching width and height by <see cref="matchWidthOrHeight"/>). Drawn after the 3D
/// pass, in ascending <see cref="sortingOrder"/>. A canvas on an object inside another canvas stands on its own:
/// it covers the window, sorts by its own order and takes no canvas groups from the canvas around it.
/// </summary>
public sealed class Canvas : Component
{
    public CanvasScaleMode scaleMode = CanvasScaleMode.ScaleWithScreenSize;
    public Vector2 referenceResolution = new(1280, 720);
    public float matchWidthOrHeight = 0.5f;
    public int sortingOrder;

    /// <summary>When set, the arrow keys and the gamepad step between this canvas's buttons (menus; the in-level HUD leaves it off).</summary>
    public bool navigable;

    /// <summary>A player's size for this canvas on top of the window's scale (1 as designed; the HUD's size setting).</summary>
    public float userScale = 1f;

    public float ScaleFactor { get; internal set; } = 1f;

    /// <summary>The elements under this canvas in draw order (parents before children), after the last layout.</summary>
    public List<UIElement> DrawList { get; } = new();

    public float ScaleFor(float width, float height)
    {
        float user = float.IsFinite(userScale) && userScale > 0f ? userScale : 1f;
        if (scaleMode == CanvasScaleMode.ConstantPixelSize || referenceResolution.X <= 0 || referenceResolution.Y <= 0) return user;
        float lw = MathF.Log2(width / referenceResolution.X), lh = MathF.Log2(height / referenceResolution.Y);
        float m = Math.Clamp(matchWidthOrHeight, 0, 1);
        return MathF.Pow(2, lw + (lh - lw) * m) * user;
    }

    protected internal override void Awake() => Engine.GetOrAddSystem(e => new UISystem(e));
    protected internal override void OnEnable() => RenderWorld.Add(Engine.RenderWorld.Canvases, this);
    protected internal override void OnDisable() => RenderWorld.Remove(Engine.RenderWorld.Canvases, this);
}
