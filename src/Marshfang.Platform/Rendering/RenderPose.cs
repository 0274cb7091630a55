using System.Numerics;
using Marshfang.Platform.Scenes;

namespace Marshfang.Platform.Rendering;

/// <summary>
/// Where things are drawn. A physics body is drawn at its pose interpolated between steps (so motion does not
/// judder when the display runs at another rate than the physics), and everything under it in the hierarchy
/// goes with it: the visible model, its bones, attached props. Works headless too, so tests can watch it.
/// </summary>
public static class RenderPose
{
    /// <summary>
    /// The world-space change from where the nearest body at or above <paramref name="t"/> is to where it is drawn
    /// (identity when there is none or it is not interpolated). Multiply a world matrix by it.
    /// </summary>
    public static Matrix4x4 Correction(Transform t)
    {
        for (var a = t; a != null; a = a.Parent)
        {
            var pose = a.GameObject.GetComponent<IRenderPose>();
            if (pose == null) continue;
            if (!pose.TryGetRenderPose(out var p, out var q)) return Matrix4x4.Identity;
            var at = a.Position;
            var rot = a.Rotation;
            if (at == p && rot == q) return Matrix4x4.Identity;
            return Matrix4x4.CreateTranslation(-at)
                * Matrix4x4.CreateFromQuaternion(Quaternion.Normalize(q * Quaternion.Inverse(rot)))
                * Matrix4x4.CreateTranslation(p);
        }
        return Matrix4x4.Identity;
    }

    /// <summary>The matrix <paramref name="t"/> is drawn with.</summary>
    public static Matrix4x4 WorldMatrix(Transform t)
    {
        var c = Correction(t);
        return c.IsIdentity ? t.LocalToWorldMatrix : t.LocalToWorldMatrix * c;
    }

    /// <summary>Where <paramref name="t"/>'s origin is drawn.</summary>
    public static Vector3 Position(Transform t)
    {
        var c = Correction(t);
        return c.IsIdentity ? t.Position : Vector3.Transform(t.Position, c);
    }
}
