using Marshfang.Game.Settings;
using Marshfang.Platform.Content;
using Marshfang.Platform.Scenes;
using Marshfang.Platform.UI;

namespace Marshfang.Game.Hud;

/// <summary>
/// Keeps a level's screen layer as the access settings ask, at once when they change: its size (<c>HudScale</c>),
/// the low-health rim's colour in the colour-blind palette (<c>ColourBlind</c>), and with <c>ReduceMotion</c> the
/// catch's blood as a soft rim in place of the drops splashed over the view.
/// </summary>
public sealed class AccessHud : Component
{
    private Canvas? _canvas;
    private GameObject? _bloodSprite, _bloodCamera, _softEdge;
    private readonly List<(Image Image, Color Colour)> _edge = new();
    private readonly List<GameObject> _drops = new();
    private int _mode = -1;
    private int _reduce = -1;

    protected override void Start()
    {
        _canvas = GetComponent<Canvas>();
        _bloodSprite = Transform.Find("BloodSprite")?.GameObject;
        _bloodCamera = Transform.Find("BloodCamera")?.GameObject;
        if (_bloodSprite != null)
        {
            var images = new List<Image>();
            _bloodSprite.GetComponentsInChildren(images, includeInactive: true);
            foreach (var i in images) _edge.Add((i, i.color));
        }
        if (_bloodCamera != null)
        {
            foreach (var child in _bloodCamera.Transform.Children)
            {
                if (child.GameObject.Name == "SoftEdge") _softEdge = child.GameObject;
                else _drops.Add(child.GameObject);
            }
        }
        Apply();
    }

    protected override void LateUpdate() => Apply();

    private void Apply()
    {
        var p = Engine.Prefs;
        if (_canvas != null) _canvas.userScale = AccessSettings.HudScale(p) / 100f;
        int mode = AccessSettings.ColourBlind(p);
        if (mode != _mode)
        {
            _mode = mode;
            var edge = AccessSettings.Palettes[mode].Edge;
            foreach (var (image, colour) in _edge)
                image.color = mode == 0 ? colour : new Color(edge.R, edge.G, edge.B, colour.A);
        }
        int reduce = AccessSettings.ReduceMotion(p) ? 1 : 0;
        if (reduce != _reduce)
        {
            _reduce = reduce;
            foreach (var d in _drops) d.SetActive(reduce == 0);
            _softEdge?.SetActive(reduce == 1);
        }
    }
}
