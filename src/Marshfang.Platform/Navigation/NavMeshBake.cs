/*
 * Turns a finished navigation mesh into bytes and back, so a mesh can be loaded without being
 * built again. Save and Load mirror each other: the stream carries no field names and no lengths
 * for the per-cell arrays, so both must handle the same fields in the same order, and a layout
 * change belongs in both together with a new FormatVersion. Load works section by section, tests
 * sizes before it allocates from them, and cross-checks the indices once the tables are in memory.
 * Both leave the stream open for the caller.
 */
using System.Numerics;
using System.Text;

namespace Marshfang.Platform.Navigation;

/// <summary>
/// Baked navigation mesh files: a little-endian binary stream starting with "MFNAV" and a format version, then the
/// build settings, the cell grid (heights, flags, areas, polygon of each cell), the polygons and the portals.
/// Loading checks every count and index and reports what is wrong and where as <see cref="InvalidDataException"/>.
/// </summary>
public static class NavMeshBake
{
    /// <summary>
    /// Written as five raw bytes without a length prefix, so Load can compare them before it
    /// interprets anything else.
    /// </summary>
    private static readonly byte[] Magic = Encoding.ASCII.GetBytes("MFNAV");
    public const int FormatVersion = 1;

    public static void Save(NavMeshData data, Stream stream)
    {
        ArgumentNullException.ThrowIfNull(data);
        using var w = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true);
        // The byte array overload writes the bytes alone; a string here would get a length prefix
        // and no longer match what Load compares.
        w.Write(Magic);
        w.Write(FormatVersion);
        var s = data.Settings;
        w.Write(s.AgentRadius); w.Write(s.AgentHeight); w.Write(s.MaxSlope); w.Write(s.StepHeight); w.Write(s.CellSize);
        w.Write(s.MaxPolygonCells);
        // The level is written even when there is none, as 0 behind a false flag, so the settings
        // take the same number of bytes either way.
        w.Write(s.WaterLevel.HasValue); w.Write(s.WaterLevel ?? 0f); w.Write(s.MaxWaterDepth);
        w.Write(data.Origin.X); w.Write(data.Origin.Y);
        w.Write(data.Width); w.Write(data.Depth);
        // The cell count is not stored; Load derives it from width and depth, so the four per-cell
        // arrays must cover n cells.
        int n = data.Width * data.Depth;
        for (int i = 0; i < n; i++) w.Write(data.Heights[i]);
        w.Write(data.Flags);
        w.Write(data.Areas);
        for (int i = 0; i < n; i++) w.Write(data.CellPolygon[i]);
        w.Write(data.Polygons.Length);
        foreach (var p in data.Polygons)
        {
            w.Write(p.X0); w.Write(p.Z0); w.Write(p.X1); w.Write(p.Z1); w.Write(p.Area); w.Write(p.FirstLink); w.Write(p.LinkCount);
        }
        w.Write(data.Links.Length);
        foreach (var l in data.Links)
        {
            w.Write(l.Neighbour); w.Write(l.Left.X); w.Write(l.Left.Y); w.Write(l.Right.X); w.Write(l.Right.Y);
        }
    }

    /// <summary>Reads a baked mesh; <paramref name="name"/> names the file in error messages.</summary>
    public static NavMeshData Load(Stream stream, string name)
    {
        ArgumentNullException.ThrowIfNull(stream);
        using var r = new BinaryReader(stream, Encoding.UTF8, leaveOpen: true);
        string where = "header";
        // Captures the variable rather than its value, so a message names the section being read
        // when the error is raised.
        InvalidDataException Bad(string problem) => new($"{name}: {where}: {problem}");
        try
        {
            // ReadBytes returns a shorter array at the end of the stream instead of throwing, so a
            // truncated or empty file fails the comparison below.
            var magic = r.ReadBytes(Magic.Length);
            if (!magic.AsSpan().SequenceEqual(Magic)) throw Bad("not a navigation mesh file (expected \"MFNAV\")");
            int version = r.ReadInt32();
            if (version != FormatVersion) throw Bad($"format version {version}, expected {FormatVersion}");
            where = "settings";
            var s = new NavMeshBuildSettings
            {
                AgentRadius = r.ReadSingle(), AgentHeight = r.ReadSingle(), MaxSlope = r.ReadSingle(), StepHeight = r.ReadSingle(),
                CellSize = r.ReadSingle(), MaxPolygonCells = r.ReadInt32(),
            };
            bool hasWater = r.ReadBoolean();
            float water = r.ReadSingle();
            s.WaterLevel = hasWater ? water : null;
            s.MaxWaterDepth = r.ReadSingle();
            // The settings' own range checks are reused, and their ArgumentException becomes the
            // one exception type that callers of Load expect for bad data.
            try { s.Validate(); }
            catch (ArgumentException ex) { throw Bad(ex.Message); }
            where = "grid";
            var origin = new Vector2(r.ReadSingle(), r.ReadSingle());
            int width = r.ReadInt32(), depth = r.ReadInt32();
            // The product is taken as long because two large ints could overflow and slip under
            // the limit.
            if (width < 1 || depth < 1 || (long)width * depth > 64_000_000) throw Bad($"grid size {width} x {depth} out of range");
            int n = width * depth;
            // A cell takes 10 bytes: 4 for height, 1 for flags, 1 for area and 4 for polygon.
            // Testing this first avoids allocating big arrays for a short file; a stream that
            // cannot seek runs into its end while reading instead.
            if (stream.CanSeek && stream.Length - stream.Position < (long)n * 10) throw Bad($"file ends early: too short for {width} x {depth} cells");
            var heights = new float[n];
            for (int i = 0; i < n; i++) heights[i] = r.ReadSingle();
            var flags = ReadExactly(r, n, Bad);
            var areas = ReadExactly(r, n, Bad);
            var cellPoly = new int[n];
            for (int i = 0; i < n; i++) cellPoly[i] = r.ReadInt32();
            where = "polygons";
            int pc = r.ReadInt32();
            // Polygons do not share cells, so there cannot be more of them than cells.
            if (pc < 0 || pc > n) throw Bad($"polygon count {pc} out of range");
            var polys = new NavPolygon[pc];
            for (int i = 0; i < pc; i++)
                polys[i] = new NavPolygon(r.ReadInt32(), r.ReadInt32(), r.ReadInt32(), r.ReadInt32(), r.ReadByte(), r.ReadInt32(), r.ReadInt32());
            where = "links";
            int lc = r.ReadInt32();
            // A cell has four sides and a side opens at most one link, hence the limit of 4 per
            // cell.
            if (lc < 0 || lc > 4L * n) throw Bad($"link count {lc} out of range");
            var links = new NavLink[lc];
            for (int i = 0; i < lc; i++)
                links[i] = new NavLink(r.ReadInt32(), new Vector2(r.ReadSingle(), r.ReadSingle()), new Vector2(r.ReadSingle(), r.ReadSingle()));

            where = "checks";
            for (int i = 0; i < n; i++)
            {
                if (cellPoly[i] < -1 || cellPoly[i] >= pc) throw Bad($"cell {i} names polygon {cellPoly[i]} of {pc}");
                if (areas[i] >= NavMesh.AreaCount) throw Bad($"cell {i} has area {areas[i]}");
            }
            for (int i = 0; i < pc; i++)
            {
                var p = polys[i];
                // X1 and Z1 are exclusive, so they may equal the grid size, while an empty
                // rectangle is rejected.
                if (p.X0 < 0 || p.Z0 < 0 || p.X1 > width || p.Z1 > depth || p.X0 >= p.X1 || p.Z0 >= p.Z1)
                    throw Bad($"polygon {i} rectangle ({p.X0}, {p.Z0})-({p.X1}, {p.Z1}) outside the {width} x {depth} grid");
                if (p.Area >= NavMesh.AreaCount) throw Bad($"polygon {i} has area {p.Area}");
                if (p.FirstLink < 0 || p.LinkCount < 0 || (long)p.FirstLink + p.LinkCount > lc) throw Bad($"polygon {i} links out of range");
            }
            for (int i = 0; i < lc; i++)
                if (links[i].Neighbour < 0 || links[i].Neighbour >= pc) throw Bad($"link {i} names polygon {links[i].Neighbour} of {pc}");
            // The last argument is the height field that the builder passes along; it is not part
            // of the format, so a loaded mesh has none.
            return new NavMeshData(s, origin, width, depth, heights, flags, areas, cellPoly, polys, links, null);
        }
        catch (EndOfStreamException)
        {
            throw Bad("file ends early");
        }
    }

    /// <summary>
    /// Makes a short read an error, since ReadBytes reports the end of the stream by length and not
    /// by EndOfStreamException.
    /// </summary>
    private static byte[] ReadExactly(BinaryReader r, int n, Func<string, InvalidDataException> bad)
    {
        var b = r.ReadBytes(n);
        if (b.Length != n) throw bad("file ends early");
        return b;
    }
}
