using System.Numerics;
using Marshfang.Platform.Geometry;
using Marshfang.Platform.Rendering;
using Marshfang.Platform.Scenes;

namespace Marshfang.Game.Art;

/// <summary>Two coarse meshes for a square of ground: the renderer switches at one distance, so this moves the switch.</summary>
public sealed class TerrainChunkDetail : Component
{
    private MeshRenderer? _renderer;
    private MeshData? _middle, _far;
    private float _distance;
    private Vector3 _centre;

    public void Set(MeshRenderer renderer, MeshData middle, MeshData far, float distance)
    {
        _renderer = renderer;
        var (min, max) = middle.Bounds();
        _centre = (min + max) / 2;
        _middle = middle;
        _far = far;
        _distance = distance;
        renderer.lodMesh = middle;
        renderer.lodDistance = distance;
    }

    protected override void LateUpdate()
    {
        var cam = Camera.main;
        if (_renderer == null || cam == null || !(_distance > 0)) return;
        // Past twice the switch distance the far mesh stands in for the middle one.
        var centre = Vector3.Transform(_centre, Transform.LocalToWorldMatrix);
        bool veryFar = Vector3.DistanceSquared(centre, cam.Transform.Position) > 4 * _distance * _distance;
        _renderer.lodMesh = veryFar ? _far : _middle;
    }
}
