using System.Numerics;
using Marshfang.Platform.Content;
using Marshfang.Platform.Scenes;

namespace Marshfang.Platform.Rendering;

/// <summary>A perspective camera. The main camera is the one tagged "MainCamera", else the first enabled one.</summary>
public sealed class Camera : Component
{
    public float fieldOfView = 55f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 900f;
    public int depth;

    /// <summary>What the view is on (the player's crocodile): swaying plants standing between the lens and it lean aside, out of the view. None: only the plants by the lens lean away.</summary>
    [NonSerializedField] public Transform? focus;

    /// <summary>Set by the renderer each frame: width / height of the window.</summary>
    [NonSerializedField] public float aspect = 16f / 9f;

    public static Camera? main
    {
        get
        {
            var e = Engine.Current;
            if (e == null) return null;
            Camera? best = null;
            foreach (var c in e.RenderWorld.Cameras)
            {
                if (c.CompareTag("MainCamera")) return c;
                if (best == null || c.depth > best.depth) best = c;
            }
            return best;
        }
    }

    /// <summary>World to view: the camera looks down view -Z, +X is screen right (the world is left-handed).</summary>
    public Matrix4x4 ViewMatrix => ViewFrom(Transform.Position, Transform.Rotation);

    public Matrix4x4 ProjectionMatrix => Perspective(DrawnFieldOfView, aspect, nearClipPlane, DrawnFarClipPlane);

    /// <summary>The field of view the camera is drawn with: its own, scaled by the player's field-of-view option.</summary>
    public float DrawnFieldOfView => Math.Clamp(fieldOfView * (Engine.RenderWorld.Options.FieldOfViewScale), 5f, 150f);

    /// <summary>The far plane the camera is drawn with: its own, or the player's draw distance when that is nearer.</summary>
    public float DrawnFarClipPlane => MathF.Max(nearClipPlane + 1f, MathF.Min(farClipPlane, Engine.RenderWorld.Options.DrawDistance));

    /// <summary>A view matrix (row vectors) for a pose in our left-handed world, ready for a right-handed clip space.</summary>
    public static Matrix4x4 ViewFrom(Vector3 eye, Quaternion rotation)
    {
        var r = Vector3.Transform(Vector3.UnitX, rotation);
        var u = Vector3.Transform(Vector3.UnitY, rotation);
        var f = Vector3.Transform(Vector3.UnitZ, rotation);
        return new Matrix4x4(
            r.X, u.X, -f.X, 0,
            r.Y, u.Y, -f.Y, 0,
            r.Z, u.Z, -f.Z, 0,
            -Vector3.Dot(r, eye), -Vector3.Dot(u, eye), Vector3.Dot(f, eye), 1);
    }

    /// <summary>OpenGL-style perspective (depth -1..1), row vectors, vertical field of view in degrees.</summary>
    public static Matrix4x4 Perspective(float fovDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fovDegrees * MathF.PI / 360f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2 * far * near / (near - far), 0);
    }

    /// <summary>Screen pixel (origin top left) of a world point, and whether it is in front of the camera.</summary>
    public Vector2 WorldToScreenPoint(Vector3 world, float width, float height, out bool inFront)
    {
        var clip = Vector4.Transform(new Vector4(world, 1), ViewMatrix * ProjectionMatrix);
        inFront = clip.W > 0;
        if (MathF.Abs(clip.W) < 1e-6f) return new Vector2(float.NaN);
        return new Vector2((clip.X / clip.W * 0.5f + 0.5f) * width, (0.5f - clip.Y / clip.W * 0.5f) * height);
    }

    protected internal override void OnEnable() => RenderWorld.Add(Engine.RenderWorld.Cameras, this);
    protected internal override void OnDisable() => RenderWorld.Remove(Engine.RenderWorld.Cameras, this);
}
