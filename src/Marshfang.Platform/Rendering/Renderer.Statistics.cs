using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Marshfang.Platform.Rendering;

// The frame's draw-call and triangle counts and the F3 statistics line.
public sealed unsafe partial class Renderer
{
    public bool ShowStats { get; set; }

    public int DrawCalls { get; private set; }
    public long Triangles { get; private set; }

    /// <summary>F3 shows or hides the statistics line.</summary>
    private void PollStatsKey()
    {
        if (Raylib.IsKeyPressed(KeyboardKey.F3)) ShowStats = !ShowStats;
    }

    private void DrawStats()
    {
        var line = $"{Raylib.GetFPS()} fps  {Raylib.GetFrameTime() * 1000f:0.0} ms  draw calls {DrawCalls}  triangles {Triangles:N0}";
        // Sizes the box by estimate, 9 pixels a character plus 12: a line of 60 characters gets
        // 552 pixels.
        Raylib.DrawRectangle(8, 8, 12 + line.Length * 9, 26, new RColor(0, 0, 0, 150));
        _painter.DrawLine(line, new Vector2(14, 12), 18, new RColor(235, 240, 220, 255));
    }

    internal void CountDraw(int triangles) { DrawCalls++; Triangles += triangles; }
}
