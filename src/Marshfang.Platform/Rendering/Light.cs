using System.Numerics;
using Marshfang.Platform.Content;
using Marshfang.Platform.Scenes;

namespace Marshfang.Platform.Rendering;

/// <summary>A light. The first directional one is the sun: it shines along the object's forward axis and casts the shadows.</summary>
public sealed class Light : Component
{
    public LightType type = LightType.Directional;
    public Color color = new(1f, 0.9f, 0.75f);
    public float intensity = 1.1f;
    public bool shadows = true;
    public float shadowStrength = 0.75f;

    /// <summary>Edge of the shadowed area around the camera, in metres.</summary>
    public float shadowDistance = 110f;

    public Vector3 Direction => Transform.Forward;

    protected internal override void OnEnable() => RenderWorld.Add(Engine.RenderWorld.Lights, this);
    protected internal override void OnDisable() => RenderWorld.Remove(Engine.RenderWorld.Lights, this);
}
