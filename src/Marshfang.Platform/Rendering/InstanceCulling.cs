using System.Numerics;

namespace Marshfang.Platform.Rendering;

/// <summary>The renderer's per-frame CPU work for instanced drawing: which copies are near enough and in view.</summary>
public static class InstanceCulling
{
    /// <summary>The six planes of a view-projection (row vectors, OpenGL depth), normals pointing inwards.</summary>
    public static void FrustumPlanes(Matrix4x4 vp, Span<Plane> planes)
    {
        var c1 = new Vector4(vp.M11, vp.M21, vp.M31, vp.M41);
        var c2 = new Vector4(vp.M12, vp.M22, vp.M32, vp.M42);
        var c3 = new Vector4(vp.M13, vp.M23, vp.M33, vp.M43);
        var c4 = new Vector4(vp.M14, vp.M24, vp.M34, vp.M44);
        planes[0] = Plane.Normalize(new Plane(c4 + c1));
        planes[1] = Plane.Normalize(new Plane(c4 - c1));
        planes[2] = Plane.Normalize(new Plane(c4 + c2));
        planes[3] = Plane.Normalize(new Plane(c4 - c2));
        planes[4] = Plane.Normalize(new Plane(c4 + c3));
        planes[5] = Plane.Normalize(new Plane(c4 - c3));
    }

    public static bool SphereVisible(ReadOnlySpan<Plane> planes, Vector3 c, float r)
    {
        foreach (var p in planes) if (Plane.DotCoordinate(p, c) < -r) return false;
        return true;
    }

    /// <summary>
    /// Copies into <paramref name="output"/> (grown when needed) the matrices of the instances whose centre lies within
    /// <paramref name="maxDistance"/> of <paramref name="around"/> on the ground plane and, when planes are given,
    /// whose bounding sphere touches the frustum, and no nearer than <paramref name="minDistance"/>; with a
    /// <paramref name="stride"/> above 1, only every stride-th instance. Returns how many were kept.
    /// </summary>
    public static int Select(ReadOnlySpan<Vector3> centers, ReadOnlySpan<Matrix4x4> matrices, Vector3 meshCenter, float radius,
        ReadOnlySpan<Plane> planes, Vector2 around, float maxDistance, ref Matrix4x4[] output, float minDistance = 0f, int stride = 1)
    {
        int n = 0;
        float maxSq = maxDistance * maxDistance, minSq = minDistance * minDistance;
        stride = Math.Max(1, stride);
        for (int i = 0; i < centers.Length; i += stride)
        {
            var c = centers[i];
            float dx = c.X - around.X, dz = c.Z - around.Y;
            float d2 = dx * dx + dz * dz;
            if (d2 > maxSq || d2 < minSq) continue;
            if (planes.Length > 0 && !SphereVisible(planes, c + meshCenter, radius)) continue;
            if (n == output.Length) Array.Resize(ref output, Math.Max(16, n * 2));
            output[n++] = matrices[i];
        }
        return n;
    }
}
