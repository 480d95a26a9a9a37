using System.Numerics;
using Warline.Platform.Physics;

namespace Warline.Platform.Navigation;

/// <summary>
/// A walkability grid over the ground plane (X and Z). A cell is blocked when an agent of the baked radius standing
/// on its centre would overlap an obstacle's shape; outside the grid everything is open.
/// </summary>
internal sealed class NavigationGrid
{
    bool[] blocked = Array.Empty<bool>();

    public float CellSize { get; private set; } = 0.5f;
    public float OriginX { get; private set; }
    public float OriginZ { get; private set; }
    public int Width { get; private set; }
    public int Depth { get; private set; }
    public float Radius { get; private set; }

    public int CellCount => Width * Depth;

    /// <summary>Lays out the grid over the area and marks the cells the shapes (grown by the radius) cover.</summary>
    public void Bake(float minX, float minZ, float maxX, float maxZ, float cellSize, float radius, IReadOnlyList<WorldShape> shapes)
    {
        // Keep the grid to about a million cells, whatever the area.
        while ((maxX - minX) / cellSize * ((maxZ - minZ) / cellSize) > 1_000_000f) cellSize *= 1.5f;
        CellSize = cellSize;
        Radius = radius;
        OriginX = minX;
        OriginZ = minZ;
        Width = Math.Max(1, (int)MathF.Ceiling((maxX - minX) / cellSize));
        Depth = Math.Max(1, (int)MathF.Ceiling((maxZ - minZ) / cellSize));
        if (blocked.Length < CellCount) blocked = new bool[CellCount];
        Array.Clear(blocked, 0, CellCount);
        foreach (var s in shapes)
        {
            int x0 = Math.Max(0, CellX(s.min.X - radius)), x1 = Math.Min(Width - 1, CellX(s.max.X + radius));
            int z0 = Math.Max(0, CellZ(s.min.Z - radius)), z1 = Math.Min(Depth - 1, CellZ(s.max.Z + radius));
            // An upright probe as tall as the shape: an agent walks into a wall at any height of it.
            var probe = new WorldShape { kind = ShapeKind.Capsule, radius = radius, upright = true };
            for (int z = z0; z <= z1; z++)
                for (int x = x0; x <= x1; x++)
                {
                    if (blocked[z * Width + x]) continue;
                    var c = Center(x, z);
                    probe.a = new Vector3(c.X, s.min.Y, c.Y);
                    probe.b = new Vector3(c.X, s.max.Y, c.Y);
                    if (Narrowphase.Penetration(probe, Vector3.Zero, s, Vector3.Zero, out _, out _)) blocked[z * Width + x] = true;
                }
        }
    }

    public int CellX(float x) => (int)MathF.Floor((x - OriginX) / CellSize);
    public int CellZ(float z) => (int)MathF.Floor((z - OriginZ) / CellSize);

    public bool Inside(int x, int z) => x >= 0 && z >= 0 && x < Width && z < Depth;

    public bool Contains(Vector3 p) => Inside(CellX(p.X), CellZ(p.Z));

    /// <summary>The centre of a cell as (X, Z).</summary>
    public Vector2 Center(int x, int z) => new(OriginX + (x + 0.5f) * CellSize, OriginZ + (z + 0.5f) * CellSize);

    public bool Walkable(int x, int z) => !Inside(x, z) || !blocked[z * Width + x];

    public bool Walkable(Vector3 p) => Walkable(CellX(p.X), CellZ(p.Z));

    /// <summary>True when the straight ground line between two points crosses no blocked cell.</summary>
    public bool Clear(Vector3 from, Vector3 to)
    {
        var d = new Vector2(to.X - from.X, to.Z - from.Z);
        float len = d.Length();
        int steps = (int)MathF.Ceiling(len / (CellSize * 0.25f));
        for (int i = 0; i <= steps; i++)
        {
            float t = steps == 0 ? 0f : i / (float)steps;
            if (!Walkable(CellX(from.X + d.X * t), CellZ(from.Z + d.Y * t))) return false;
        }
        return true;
    }

    /// <summary>
    /// The walkable cell whose centre is nearest to <paramref name="point"/>, searched in growing square rings around
    /// its cell; among equally near ones the one nearest to <paramref name="prefer"/> (the side the agent comes from).
    /// False if none lies within <paramref name="maxRing"/> rings.
    /// </summary>
    public bool NearestWalkable(Vector3 point, Vector3 prefer, int maxRing, out int wx, out int wz)
    {
        int x = CellX(point.X), z = CellZ(point.Z);
        wx = x; wz = z;
        if (Walkable(x, z)) return true;
        var p = new Vector2(point.X, point.Z);
        var q = new Vector2(prefer.X, prefer.Z);
        float best = float.MaxValue, bestPrefer = float.MaxValue;
        int lastRing = maxRing;
        for (int r = 1; r <= lastRing; r++)
        {
            for (int dz = -r; dz <= r; dz++)
                for (int dx = -r; dx <= r; dx++)
                {
                    if (Math.Abs(dx) != r && Math.Abs(dz) != r) continue;   // ring only
                    if (!Walkable(x + dx, z + dz)) continue;
                    var c = Center(x + dx, z + dz);
                    float d = MathF.Round(Vector2.Distance(c, p), 3);
                    float e = Vector2.DistanceSquared(c, q);
                    if (d < best || (d == best && e < bestPrefer)) { best = d; bestPrefer = e; wx = x + dx; wz = z + dz; }
                }
            // A cell of the next ring may still lie nearer than a corner of this one.
            if (best < float.MaxValue && lastRing == maxRing) lastRing = Math.Min(maxRing, r + 1);
        }
        return best < float.MaxValue;
    }
}
