using System.Numerics;
using Marshfang.Platform.Content;
using Marshfang.Platform.Scenes;

namespace Marshfang.Game.Core;

/// <summary>Turns its object about the world up axis at a steady rate (props, the tiny test scene).</summary>
public sealed class Spinner : Component
{
    /// <summary>Degrees per second.</summary>
    [Range(-MaxSpeed, MaxSpeed)] public float degreesPerSecond = 45f;

    /// <summary>Fastest spin content and level events may ask for: a hundred turns a second.</summary>
    public const float MaxSpeed = 36000f;

    /// <summary>Full turns made so far.</summary>
    [NonSerializedField] public int turns;

    private float _angle;

    protected override void Update()
    {
        // Whole turns are counted by division, so even a speed set from code past the range costs one step.
        _angle += degreesPerSecond * Time.DeltaTime;
        if (!float.IsFinite(_angle)) _angle = 0;
        if (_angle >= 360f)
        {
            float whole = MathF.Floor(_angle / 360f);
            turns = (int)Math.Min(int.MaxValue, (double)turns + whole);
            _angle -= whole * 360f;
            if (!(_angle >= 0 && _angle < 360f)) _angle = 0; // past float precision: the fraction is lost anyway
        }
        else if (_angle < 0) _angle = ((_angle % 360f) + 360f) % 360f;
        Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, _angle * MathF.PI / 180f);
    }

    /// <summary>Sets the speed (level events and scripts call this).</summary>
    public void SetSpeed([Range(-MaxSpeed, MaxSpeed)] float degrees) => degreesPerSecond = degrees;
}
