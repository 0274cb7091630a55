using System.Numerics;
using Marshfang.Platform;

namespace Marshfang.Game;

/// <summary>A slow camera circling a point of the swamp, for the title screens' backdrop. It runs on real time, so it keeps moving while game time is stopped.</summary>
public sealed class SwampFlyover : Component
{
    public Vector3 center;
    public float radius = 45f;
    public float height = 16f;
    public float lookHeight = 2f;
    public float degreesPerSecond = 3f;
    public float startDegrees;

    /// <summary>How far the circle breathes in and out, in metres, over a minute.</summary>
    public float sway = 6f;

    private float _angle;
    private double _t;

    protected override void Start()
    {
        _angle = startDegrees;
        Apply();
    }

    protected override void LateUpdate()
    {
        float dt = Engine.Time.UnscaledDeltaTime;
        _angle = (_angle + degreesPerSecond * dt) % 360f;
        _t += dt;
        Apply();
    }

    private void Apply()
    {
        float a = _angle * MathF.PI / 180f;
        float r = radius + sway * MathF.Sin((float)(_t * Math.PI * 2 / 60.0));
        Transform.Position = center + new Vector3(MathF.Sin(a) * r, height, MathF.Cos(a) * r);
        Transform.LookAt(center + new Vector3(0, lookHeight, 0));
    }
}
