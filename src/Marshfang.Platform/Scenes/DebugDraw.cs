using System.Numerics;
using Marshfang.Platform.Content;

namespace Marshfang.Platform.Scenes;

/// <summary>Debug lines for the frame: code adds them, the renderer (when there is one) draws and clears them.</summary>
public static class DebugDraw
{
    public readonly record struct Line(Vector3 From, Vector3 To, Color Color);

    private static readonly List<Line> _lines = new();
    private const int MaxLines = 4096;

    public static IReadOnlyList<Line> Lines => _lines;

    public static void Ray(Vector3 origin, Vector3 direction, Color color) => LineTo(origin, origin + direction, color);

    public static void LineTo(Vector3 from, Vector3 to, Color color)
    {
        if (_lines.Count < MaxLines) _lines.Add(new Line(from, to, color));
    }

    public static void Clear() => _lines.Clear();
}
