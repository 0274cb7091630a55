using System.Numerics;
using Marshfang.Platform;

namespace Marshfang.Game;

/// <summary>Turns its object about the world up axis at a steady rate (props, the tiny test scene).</summary>
public sealed class Spinner : Component
{
    /// <summary>Degrees per second.</summary>
    public float degreesPerSecond = 45f;

    /// <summary>Full turns made so far.</summary>
    [NonSerializedField] public int turns;

    private float _angle;

    protected override void Update()
    {
        _angle += degreesPerSecond * Time.DeltaTime;
        while (_angle >= 360f) { _angle -= 360f; turns++; }
        Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, _angle * MathF.PI / 180f);
    }

    /// <summary>Sets the speed (level events and scripts call this).</summary>
    public void SetSpeed(float degrees) => degreesPerSecond = degrees;
}
