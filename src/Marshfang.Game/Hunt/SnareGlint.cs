using System.Numerics;
using Marshfang.Game.Art;
using Marshfang.Game.Framework;
using Marshfang.Platform.Content;
using Marshfang.Platform.Geometry;
using Marshfang.Platform.Rendering;
using Marshfang.Platform.Scenes;

namespace Marshfang.Game.Hunt;

/// <summary>
/// The glint of a snare's iron in the grass: a small bright star at the snare that catches the light now and then
/// while the crocodile is within <see cref="Range"/> metres, so a player who looks where he goes sees the danger;
/// farther off it is hidden. It turns to face the camera. Put it on a snare (a hazard hidden in a tuft, or a
/// <see cref="HuntersSnare"/>, which adds one itself).
/// </summary>
public sealed class SnareGlint : Component
{
    /// <summary>Ground-plane distance from the crocodile within which the snare glints, metres.</summary>
    [Range(0, 50)] public float Range = 6f;

    /// <summary>Where on the snare the glint sits, in its own space.</summary>
    public Vector3 Offset = new(0.15f, 0.22f, 0f);

    /// <summary>Seconds between two glints, and how long one lasts.</summary>
    [Range(0.2, 10)] public float Period = 1.1f;
    [Range(0.05, 5)] public float Flash = 0.35f;

    /// <summary>Whether it glints now (for probes and tests).</summary>
    [NonSerializedField] public bool glinting;

    private GameObject? _star;
    private float _phase;

    private static MeshData? _mesh;
    private static Material? _material;

    protected override void Start()
    {
        _star = new GameObject("Glint", GameObject.Scene);
        _star.Transform.SetParent(Transform, false);
        _star.Transform.LocalPosition = Offset;
        _star.AddComponent<MeshFilter>().mesh = _mesh ??= Star();
        var r = _star.AddComponent<MeshRenderer>();
        r.material = _material ??= new Material("Glint", Color.White, MaterialKind.Unlit) { doubleSided = true };
        r.castShadows = false;
        _star.SetActive(false);
        // Snares side by side do not glint together.
        _phase = (NameHash.Of(Name) & 15) / 16f * Period;
    }

    protected override void LateUpdate()
    {
        if (_star == null) return;
        var player = GameManager.Instance?.Player;
        bool near = false;
        if (player != null && !player.IsDestroyed)
        {
            var d = player.Transform.Position - Transform.Position;
            near = d.X * d.X + d.Z * d.Z <= Range * Range;
        }
        float t = (float)((Engine.Time.TimeSinceStart + _phase) % Period);
        glinting = near && t < Flash;
        if (_star.ActiveSelf != glinting) _star.SetActive(glinting);
        if (!glinting) return;
        // Swells and fades over the flash, and faces the camera.
        float k = MathF.Sin(MathF.PI * t / Flash);
        var parentScale = Transform.LossyScale;
        float inv = 1f / MathF.Max(1e-3f, MathF.Max(parentScale.X, MathF.Max(parentScale.Y, parentScale.Z)));
        _star.Transform.LocalScale = new Vector3(0.4f + 0.6f * k) * inv;
        var cam = Camera.main;
        if (cam != null)
        {
            var to = cam.Transform.Position - _star.Transform.Position;
            if (to.LengthSquared() > 1e-4f) _star.Transform.Rotation = Transform.LookRotation(Vector3.Normalize(to), Vector3.UnitY);
        }
    }

    /// <summary>A four-pointed star about 0.3 m across, in the XY plane (facing +Z): warm white at the heart.</summary>
    private static MeshData Star()
    {
        var b = new MeshBuilder();
        var heart = new Color(1f, 0.98f, 0.85f);
        var tip = new Color(1f, 0.92f, 0.6f);
        const float Long = 0.16f, Short = 0.1f, Waist = 0.025f;
        var c = Vector3.Zero;
        (Vector3 Tip, Vector3 Side)[] rays =
        {
            (new Vector3(0, Long, 0), new Vector3(Waist, 0, 0)),
            (new Vector3(0, -Long, 0), new Vector3(Waist, 0, 0)),
            (new Vector3(Short, 0, 0), new Vector3(0, Waist, 0)),
            (new Vector3(-Short, 0, 0), new Vector3(0, Waist, 0)),
        };
        foreach (var (t, s) in rays)
        {
            b.Tri(c - s, t, c + s, heart, tip, heart);
        }
        return b.Build("glint");
    }
}
