/*
 * Provides the scene builders and the notice log that the physics tests share. Build creates
 * objects in the HeadlessWorld it is given and returns them, so callers can add components or move
 * them before stepping. NoticeRecorder turns the notices it receives into strings that tests
 * compare as whole lists, so both wording and order matter.
 */
using System.Numerics;
using Marshfang.Platform.Geometry;
using Marshfang.Platform.Hosting;
using Marshfang.Platform.Physics;
using Marshfang.Platform.Scenes;

namespace Marshfang.Platform.Tests.Physics;

/// <summary>Records the physics notices its object receives.</summary>
public sealed class NoticeRecorder : Component
{
    /// <summary>
    /// Entries are in order of arrival and name the other side, for example "trigger-enter:Zone" in
    /// a ball's log.
    /// </summary>
    public readonly List<string> Notices = new();

    protected internal override void OnTriggerEnter(Collider other) => Notices.Add("trigger-enter:" + other.Name);
    protected internal override void OnTriggerExit(Collider other) => Notices.Add("trigger-exit:" + other.Name);
    protected internal override void OnCollisionEnter(Collision collision) => Notices.Add("collision-enter:" + collision.GameObject.Name);
    protected internal override void OnCollisionExit(Collision collision) => Notices.Add("collision-exit:" + collision.GameObject.Name);

    public int Stays;
    protected internal override void OnTriggerStay(Collider other) => Stays++;
}

internal static class Build
{
    public static GameObject Box(HeadlessWorld w, string name, Vector3 pos, Vector3 size, int layer = Layers.Default, bool trigger = false)
    {
        var o = w.Create(name);
        o.Layer = layer;
        o.Transform.Position = pos;
        var b = o.AddComponent<BoxCollider>();
        b.Size = size;
        b.IsTrigger = trigger;
        return o;
    }

    /// <summary>
    /// The centre at -0.5 with height 1 puts the top surface at y = 0, which drop heights and
    /// expected distances rely on.
    /// </summary>
    public static GameObject Ground(HeadlessWorld w) => Box(w, "Ground", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40), Layers.Ground);

    public static GameObject Ball(HeadlessWorld w, string name, Vector3 pos, float radius = 0.5f, int layer = Layers.Default)
    {
        var o = w.Create(name);
        o.Layer = layer;
        o.Transform.Position = pos;
        o.AddComponent<SphereCollider>().Radius = radius;
        o.AddComponent<Rigidbody>();
        return o;
    }

    /// <summary>A rolling height field: every vertex a different height, so edges and vertices are not flat.</summary>
    public static HeightField Hills(int samples, float cell)
    {
        // Centres the field on the origin: 21 samples with cell 1 start at -10 and end at 10.
        var f = new HeightField(samples, samples, cell, new Vector3(-(samples - 1) * cell / 2, 0, -(samples - 1) * cell / 2));
        // The sine and cosine stay within 0.6 either way and the modulo term adds 0 to 0.2, so
        // heights lie between -0.6 and 0.8.
        for (int j = 0; j < samples; j++)
            for (int i = 0; i < samples; i++)
                f[i, j] = 0.6f * MathF.Sin(i * 0.37f) * MathF.Cos(j * 0.29f) + 0.05f * ((i * 7 + j * 3) % 5);
        return f;
    }

    /// <summary>
    /// The collider gets the caller's own field, so a test can compare hits with that same object.
    /// </summary>
    public static GameObject Terrain(HeadlessWorld w, HeightField f)
    {
        var o = w.Create("Terrain");
        o.Layer = Layers.Ground;
        o.AddComponent<TerrainCollider>().HeightField = f;
        return o;
    }
}
