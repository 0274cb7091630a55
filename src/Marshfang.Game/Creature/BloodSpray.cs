using System.Numerics;
using Marshfang.Platform.Content;
using Marshfang.Platform.Geometry;
using Marshfang.Platform.Physics;
using Marshfang.Platform.Rendering;
using Marshfang.Platform.Scenes;

namespace Marshfang.Game.Creature;

/// <summary>
/// Blood at a bite: each time its object is shown, a short spray of droplets from the mouth (a burst, then a few
/// more for <see cref="sprayTime"/> seconds) and a dark splash on the ground beneath it, which stays a while and
/// fades away over <see cref="fadeTime"/> seconds.
/// </summary>
public sealed class BloodSpray : Component
{
    [Range(0, 500)] public int burst = 28;
    [Range(0, 10)] public float sprayTime = 0.5f;
    [Range(0, 500)] public float sprayRate = 30f;
    [Range(0, 120)] public float holdTime = 6f;
    [Range(0.01, 120)] public float fadeTime = 4f;
    [Range(0.01, 5)] public float markSize = 0.35f;
    public LayerMask groundLayers = LayerMask.Of("Default", "Ground");
    public Color markColor = new(0.32f, 0.02f, 0.02f, 0.85f);

    [NonSerializedField] public MeshRenderer? mark;

    private ParticleSystem? _spray;
    private Material? _markMaterial;
    private float _age = float.PositiveInfinity;
    private float _markAge = float.PositiveInfinity;

    /// <summary>The splash's opacity now (0 once it has faded).</summary>
    public float MarkAlpha => _markMaterial?.color.A ?? 0f;

    protected override void OnEnable()
    {
        _spray ??= GetComponent<ParticleSystem>();
        if (_spray != null)
        {
            _spray.rateOverTime = sprayRate;
            _spray.Emit(burst);
        }
        _age = 0f;
        Splash();
    }

    protected override void OnDestroy()
    {
        if (mark != null && !mark.IsDestroyed) GameObject.Destroy(mark.GameObject);
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        _age += dt;
        if (_spray != null && _age > sprayTime) _spray.rateOverTime = 0f;
    }

    protected override void LateUpdate() => Fade(Time.DeltaTime);

    // The splash fades on even while the spray's object is hidden, so it runs from the mark's own object.
    private void Fade(float dt)
    {
        if (mark == null || _markMaterial == null || !mark.GameObject.ActiveSelf) return;
        _markAge += dt;
        float a = 1f - Math.Clamp((_markAge - holdTime) / fadeTime, 0f, 1f);
        _markMaterial.color = _markMaterial.color.WithAlpha(a);
        if (a <= 0f) mark.GameObject.SetActive(false);
    }

    private void Splash()
    {
        var p = Transform.Position;
        if (!Physics.Raycast(p + new Vector3(0, 0.3f, 0), -Vector3.UnitY, out var hit, 2.5f, groundLayers, QueryTriggerInteraction.Ignore)) return;
        if (mark == null || mark.IsDestroyed)
        {
            var o = new GameObject(Name + "Mark", GameObject.Scene);
            o.AddComponent<MeshFilter>().mesh = SplashMesh(markColor, 7);
            mark = o.AddComponent<MeshRenderer>();
            mark.castShadows = false;
            _markMaterial = new Material("BloodMark", Color.White, MaterialKind.Lit, Shading.Smooth) { transparent = true };
            mark.material = _markMaterial;
            o.AddComponent<MarkFader>().owner = this;
        }
        var t = mark.Transform;
        t.Position = hit.Point + hit.Normal * 0.02f;
        t.Rotation = Transform.FromToRotation(Vector3.UnitY, hit.Normal) * Quaternion.CreateFromAxisAngle(Vector3.UnitY, p.X * 3.7f + p.Z * 1.3f);
        t.LocalScale = new Vector3(markSize);
        _markAge = 0f;
        _markMaterial!.color = Color.White;
        mark.GameObject.SetActive(true);
    }

    /// <summary>Keeps the splash fading while the spray's own object is hidden.</summary>
    internal sealed class MarkFader : Component
    {
        public BloodSpray? owner;
        protected override void LateUpdate()
        {
            if (owner == null || owner.IsDestroyed) return;
            if (!owner.GameObject.ActiveInHierarchy) owner.Fade(Time.DeltaTime);
        }
    }

    /// <summary>A flat splash of unit radius: an uneven blot with a few drops thrown round it, darker at its heart.</summary>
    public static MeshData SplashMesh(Color color, int seed)
    {
        var rnd = new Random(seed);
        var pos = new List<Vector3>();
        var col = new List<Color>();
        var idx = new List<int>();
        void Blot(Vector3 centre, float radius, int sides, float jag)
        {
            int c = pos.Count;
            pos.Add(centre);
            col.Add(Color.Lerp(color, new Color(0.12f, 0, 0, color.A), 0.5f));
            for (int i = 0; i < sides; i++)
            {
                float a = MathF.Tau * i / sides;
                float r = radius * (1f - jag * 0.5f + jag * (float)rnd.NextDouble());
                pos.Add(centre + new Vector3(MathF.Cos(a) * r, 0, MathF.Sin(a) * r));
                col.Add(color.WithAlpha(color.A * 0.7f));
            }
            for (int i = 0; i < sides; i++)
            {
                // Clockwise seen from above.
                idx.Add(c); idx.Add(c + 1 + (i + 1) % sides); idx.Add(c + 1 + i);
            }
        }
        Blot(Vector3.Zero, 0.7f, 12, 0.6f);
        for (int d = 0; d < 6; d++)
        {
            float a = (float)rnd.NextDouble() * MathF.Tau, r = 0.8f + 0.5f * (float)rnd.NextDouble();
            Blot(new Vector3(MathF.Cos(a) * r, 0, MathF.Sin(a) * r), 0.08f + 0.1f * (float)rnd.NextDouble(), 6, 0.3f);
        }
        var normals = new Vector3[pos.Count];
        Array.Fill(normals, Vector3.UnitY);
        return new MeshData { Name = "blood-splash", Positions = pos.ToArray(), Normals = normals, Colors = col.ToArray(), Indices = idx.ToArray() };
    }
}
