using System.Numerics;
using Marshfang.Platform.Scenes;

namespace Marshfang.Game.UI;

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
        Transform.Position = PositionAt(_angle, _t);
        Transform.LookAt(LookPoint);
    }

    /// <summary>Where the camera is at an angle of its circle, after some seconds of breathing.</summary>
    public Vector3 PositionAt(float degrees, double seconds)
    {
        float a = degrees * MathF.PI / 180f;
        float r = radius + sway * MathF.Sin((float)(seconds * Math.PI * 2 / 60.0));
        return center + new Vector3(MathF.Sin(a) * r, height, MathF.Cos(a) * r);
    }

    /// <summary>What the camera looks at.</summary>
    public Vector3 LookPoint => center + new Vector3(0, lookHeight, 0);
}
