namespace Marshfang.Platform.Cameras;

/// <summary>One ring an orbit camera can ride on: a height above the follow target and a radius around it, metres.</summary>
public struct OrbitRig
{
    public float Height;
    public float Radius;

    public OrbitRig(float height, float radius)
    {
        Height = height;
        Radius = radius;
    }

    public static OrbitRig Lerp(OrbitRig a, OrbitRig b, float t) => new(a.Height + (b.Height - a.Height) * t, a.Radius + (b.Radius - a.Radius) * t);

    public override readonly string ToString() => $"height {Height:0.##} radius {Radius:0.##}";
}
