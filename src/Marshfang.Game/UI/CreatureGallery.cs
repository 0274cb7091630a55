using System.Numerics;
using Marshfang.Game.Art;
using Marshfang.Game.Kit;
using Marshfang.Platform.Content;
using Marshfang.Platform.Input;
using Marshfang.Platform.Rendering;
using Marshfang.Platform.Scenes;
using Marshfang.Platform.UI;

namespace Marshfang.Game.UI;

/// <summary>
/// The creature gallery: one creature at a time on a slowly turning stand, framed large by the camera, with its
/// name. Browse with the carousel of names (drag its bar), the arrow buttons, the arrow keys or the gamepad;
/// back (or Esc, or B) returns to the menu.
/// </summary>
public sealed class CreatureGallery : Component
{
    /// <summary>The object whose children are the creatures.</summary>
    public GameObject? creatures;

    /// <summary>Where the shown creature stands.</summary>
    public Vector3 stand = Vector3.Zero;

    /// <summary>The camera that frames it.</summary>
    public Transform? cameraTransform;

    public float turnDegreesPerSecond = 18f;

    /// <summary>Camera elevation above the stand in degrees.</summary>
    public float elevation = 12f;

    [NonSerializedField] public int Index;

    /// <summary>Height of the stand's top above <see cref="stand"/>; the creature stands on it.</summary>
    public const float StandHeight = 0.12f;

    private Transform? _standTop;

    private readonly List<GameObject> _shown = new();
    private readonly List<float> _sizes = new();
    private readonly List<Vector3> _centres = new();
    private readonly List<Vector3> _extents = new();
    private PopUP? _pages;
    private Text? _name;
    private float _yaw;
    private int _built = -1;

    public IReadOnlyList<GameObject> Creatures => _shown;

    /// <summary>The name of the creature on the stand.</summary>
    public string CurrentName => Index >= 0 && Index < _shown.Count ? _shown[Index].Name : "";

    protected override void Awake()
    {
        if (creatures != null)
            for (int i = 0; i < creatures.Transform.ChildCount; i++) _shown.Add(creatures.Transform.GetChild(i).GameObject);
        foreach (var c in _shown)
        {
            var (centre, size, _, extent) = Measure(c);
            _centres.Add(centre);
            _extents.Add(extent);
            _sizes.Add(size);
        }
        BuildUI();
        BuildStand();
    }

    /// <summary>A low faceted disc of unit radius under the creature, scaled to each creature and turning with it.</summary>
    private void BuildStand()
    {
        var o = new GameObject("Stand", GameObject.Scene);
        o.Transform.Position = stand;
        var b = new MeshBuilder();
        var rim = new Color(0.36f, 0.3f, 0.22f);
        var top = new Color(0.55f, 0.48f, 0.36f);
        var stripe = new Color(0.45f, 0.39f, 0.28f);
        b.Tube(Vector3.Zero, new Vector3(0, StandHeight, 0), 1.04f, 1f, 16, rim, rim, 0, top);
        // Darker spokes on the top, so the turning shows.
        for (int k = 0; k < 4; k++)
        {
            float a = k * MathF.PI / 2;
            var d = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            var n = new Vector3(-d.Z, 0, d.X) * 0.06f;
            float y = StandHeight + 0.002f;
            b.OutwardQuad(new Vector3(0, y, 0) + n, d * 0.95f + new Vector3(0, y, 0) + n, d * 0.95f + new Vector3(0, y, 0) - n, new Vector3(0, y, 0) - n,
                stripe, stripe, stripe, stripe, Vector3.UnitY);
        }
        o.AddComponent<MeshFilter>().mesh = b.Build("stand");
        o.AddComponent<MeshRenderer>().material = new Material("Stand", Color.White, MaterialKind.Lit, Shading.Flat);
        _standTop = o.Transform;
    }

    protected override void Start() => Show(0);

    /// <summary>The creature's centre (relative to its root, unrotated), its largest extent, the radius of a ball holding it and its box's size, from its meshes.</summary>
    private static (Vector3 Centre, float Size, float Radius, Vector3 Extent) Measure(GameObject creature)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        var inverse = Matrix4x4.Invert(creature.Transform.LocalToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;
        foreach (var r in creature.GetComponentsInChildren<SkinnedMeshRenderer>(true))
        {
            if (r.sharedMesh == null || r.sharedMesh.VertexCount == 0) continue;
            var (lo, hi) = r.sharedMesh.Bounds();
            var toRoot = r.Transform.LocalToWorldMatrix * inverse;
            foreach (var corner in Corners(lo, hi))
            {
                var p = Vector3.Transform(corner, toRoot);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
        }
        if (min.X > max.X) return (new Vector3(0, 0.8f, 0), 2f, 1.2f, new Vector3(1.6f));
        var size = max - min;
        return ((min + max) / 2, MathF.Max(0.3f, MathF.Max(size.X, MathF.Max(size.Y, size.Z))), MathF.Max(0.2f, size.Length() / 2), Vector3.Max(size, new Vector3(0.2f)));
    }

    private static IEnumerable<Vector3> Corners(Vector3 lo, Vector3 hi)
    {
        for (int i = 0; i < 8; i++)
            yield return new Vector3((i & 1) == 0 ? lo.X : hi.X, (i & 2) == 0 ? lo.Y : hi.Y, (i & 4) == 0 ? lo.Z : hi.Z);
    }

    private void BuildUI()
    {
        var canvasObject = new GameObject("Canvas", GameObject.Scene);
        UIKit.Canvas(canvasObject, 10, navigable: true);
        var t = canvasObject.Transform;
        UIKit.Text(t, "Title", Strings.Get(Engine, "gallery.title"), 34f, new Vector2(0.5f, 0f), new Vector2(0, 44), new Vector2(700, 52), color: UIKit.Title);
        _name = UIKit.Text(t, "Name", "", 52f, new Vector2(0.5f, 0f), new Vector2(0, 108), new Vector2(800, 70));
        UIKit.Button(t, "Previous", "<", new Vector2(0f, 0.5f), new Vector2(90, 0), new Vector2(96, 96), Previous, 48f);
        UIKit.Button(t, "Next", ">", new Vector2(1f, 0.5f), new Vector2(-90, 0), new Vector2(96, 96), Next, 48f);
        UIKit.Button(t, "back", Strings.Get(Engine, "gallery.back"), new Vector2(0f, 0f), new Vector2(120, 56), new Vector2(190, 60), Back, 26f);

        var pagesObject = UIKit.Child(t, "Pages");
        var pagesBox = UIKit.Box<UIElement>(pagesObject, new Vector2(0.5f, 1f), new Vector2(0, -118), new Vector2(320, 70));
        pagesBox.raycastTarget = false;
        foreach (var c in _shown)
        {
            var page = UIKit.Box<Panel>(UIKit.Child(pagesObject.Transform, c.Name), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 66));
            page.raycastTarget = false;
            UIKit.Fill(page.Transform, "Label", NameOf(c.Name), 28f);
        }
        var barObject = UIKit.Child(t, "PagesBar");
        var bar = UIKit.Box<Scrollbar>(barObject, new Vector2(0.5f, 1f), new Vector2(0, -52), new Vector2(560, 22));
        bar.size = _shown.Count > 0 ? MathF.Max(0.08f, 1f / _shown.Count) : 1f;
        _pages = pagesObject.AddComponent<PopUP>();
        _pages.Scrollbar = barObject;
        _pages.spacing = 330f;
    }

    /// <summary>A creature's name as the strings file gives it ("creature.RivalCrocodile").</summary>
    private string NameOf(string name) => Strings.Get(Engine, "creature." + name);

    /// <summary>"RivalCrocodile" reads "Rival Crocodile".</summary>
    public static string Pretty(string name)
    {
        var sb = new System.Text.StringBuilder(name.Length + 4);
        for (int i = 0; i < name.Length; i++)
        {
            if (i > 0 && char.IsUpper(name[i]) && char.IsLower(name[i - 1])) sb.Append(' ');
            sb.Append(name[i]);
        }
        return sb.ToString();
    }

    public void Next() => Browse(1);
    public void Previous() => Browse(-1);

    private void Browse(int step)
    {
        if (_shown.Count == 0) return;
        int target = (Index + step + _shown.Count) % _shown.Count;
        if (_pages != null) _pages.GoTo(target);
        Show(target);
    }

    public void Back()
    {
        var loader = LoadingScript.Instance;
        if (loader != null) loader.LoadScene("Menu");
        else Engine.Scenes.LoadSceneAsync("Menu");
    }

    /// <summary>Puts creature i on the stand and frames it; the others leave the stage.</summary>
    public void Show(int i)
    {
        if (_shown.Count == 0) return;
        Index = Math.Clamp(i, 0, _shown.Count - 1);
        for (int k = 0; k < _shown.Count; k++) _shown[k].SetActive(k == Index);
        var c = _shown[Index];
        if (_built != Index) _yaw = 180f;
        _built = Index;
        c.Transform.Position = stand + new Vector3(0, StandHeight, 0);
        if (_standTop != null)
        {
            // As wide as the creature sweeps while it turns, not as tall as it is: a standing hunter gets a small stand.
            var x = _extents[Index];
            float r = MathF.Max(0.3f, MathF.Min(_sizes[Index] * 0.42f, MathF.Sqrt(x.X * x.X + x.Z * x.Z) * 0.5f * 1.1f));
            _standTop.LocalScale = new Vector3(r, 1f, r);
        }
        if (_name != null) _name.text = NameOf(c.Name);
        Frame();
    }

    private void Frame()
    {
        if (cameraTransform == null || _shown.Count == 0) return;
        var cam = cameraTransform.GameObject.GetComponent<Camera>();
        float fov = cam != null ? cam.fieldOfView : 50f;
        var ui = Engine.GetSystem<UISystem>();
        float aspect = ui != null ? ui.ScreenWidth / ui.ScreenHeight : 16f / 9f;
        float e = elevation * MathF.PI / 180f;
        float distance = FramingDistance(_extents[Index], fov, aspect, e);
        var target = stand + new Vector3(0, StandHeight + _centres[Index].Y, 0);
        cameraTransform.Position = target + new Vector3(0, MathF.Sin(e), -MathF.Cos(e)) * distance;
        cameraTransform.LookAt(target);
    }

    /// <summary>Share of the picture's half-height free between the title and name above and the name carousel below.</summary>
    public const float FreeHeight = 0.5f;

    /// <summary>Share of the picture's half-width free between the two arrow buttons.</summary>
    public const float FreeWidth = 0.68f;

    /// <summary>
    /// How far the camera stands from a creature of this box size so that, turning on its stand and seen from the
    /// elevation, it stays between the titles above, the carousel below and the arrows at the sides: a tall one
    /// (the hunter) is held by its height, a long one (a crocodile) by its length.
    /// </summary>
    public static float FramingDistance(Vector3 extent, float fovDegrees, float aspect, float elevationRadians)
    {
        float tanV = MathF.Tan(fovDegrees * 0.5f * MathF.PI / 180f);
        float halfHeight = extent.Y / 2;
        float spin = MathF.Sqrt(extent.X * extent.X + extent.Z * extent.Z) / 2;   // radius swept while it turns
        float seenHalfHeight = halfHeight * MathF.Cos(elevationRadians) + spin * MathF.Sin(elevationRadians);
        // The near side of the creature is closer than its middle and looks bigger: half its sweep is allowed for.
        float byHeight = seenHalfHeight / (FreeHeight * tanV) + spin * 0.5f;
        float byWidth = spin / (FreeWidth * tanV * MathF.Max(0.5f, aspect)) + spin * 0.5f;
        return MathF.Max(byHeight, byWidth);
    }

    protected override void Update()
    {
        if (_shown.Count == 0) return;
        var input = Engine.Input;
        if (FrontEndInput.TakeCancel(Engine)) { Back(); return; }
        if (input.GetButtonDown(UINavigation.Right)) Next();
        else if (input.GetButtonDown(UINavigation.Left)) Previous();
        else if (_pages != null && _pages.SelectedIndex != Index && Engine.GetSystem<UISystem>()?.PointerHeld == true) Show(_pages.SelectedIndex);

        _yaw = (_yaw + turnDegreesPerSecond * Engine.Time.UnscaledDeltaTime) % 360f;
        var creature = _shown[Index].Transform;
        creature.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, _yaw * MathF.PI / 180f);
        // Turn about the creature's middle, not its root, so it spins in place on the stand.
        var offset = new Vector3(_centres[Index].X, 0, _centres[Index].Z);
        creature.Position = stand + new Vector3(0, StandHeight, 0) - Vector3.Transform(offset, creature.Rotation);
        if (_standTop != null) _standTop.Rotation = creature.Rotation;
    }
}
