using System.Numerics;
using System.Runtime.CompilerServices;
using Warline.Platform.Core;
using Warline.Platform.Physics;

namespace Warline.Platform.Navigation;

/// <summary>
/// The navigation state of one engine: the obstacles, the walkability grid baked from their solid colliders, and
/// path searches over it. The grid is baked again before a search when an obstacle came, went or moved, when an
/// agent wider than the baked radius asks, or when a search reaches beyond the baked area.
/// </summary>
public sealed class NavigationWorld
{
    static readonly ConditionalWeakTable<Engine, NavigationWorld> worlds = new();

    readonly List<NavMeshObstacle> obstacles = new();
    readonly List<(Transform transform, int version)> baked = new();
    readonly List<WorldShape> shapes = new();
    readonly NavigationGrid grid = new();
    readonly PathFinder finder = new();
    readonly List<Vector3> cells = new();
    bool dirty = true;
    bool hasGrid;

    /// <summary>Edge of a grid cell in world units.</summary>
    public float cellSize = 0.5f;

    /// <summary>Open ground baked around the obstacles, so agents can walk round them from afar.</summary>
    public float border = 10f;

    /// <summary>Cells one search may settle before it settles for the nearest place it found.</summary>
    public int maxSearchCells = 200_000;

    public static NavigationWorld? Of(Engine? engine) => engine is null ? null : worlds.GetValue(engine, static _ => new NavigationWorld());

    /// <summary>Times the grid was baked (tools and tests watch re-bakes with it).</summary>
    public int BakeCount { get; private set; }

    internal void AddObstacle(NavMeshObstacle o)
    {
        if (obstacles.Contains(o)) return;
        obstacles.Add(o);
        dirty = true;
    }

    internal void RemoveObstacle(NavMeshObstacle o)
    {
        if (obstacles.Remove(o)) dirty = true;
    }

    /// <summary>True when the next search will bake the grid again: paths found before may cross a new obstacle.</summary>
    internal bool Stale => dirty || ObstaclesMoved();

    /// <summary>Asks for a new bake before the next search.</summary>
    public void MarkDirty() => dirty = true;

    /// <summary>True when an agent of this radius may stand at the point.</summary>
    public bool IsWalkable(Vector3 point, float radius = 0.5f)
    {
        EnsureBaked(point, point, radius);
        return !hasGrid || grid.Walkable(point);
    }

    /// <summary>
    /// Corners of a path on the ground from start to goal, at the start's height, into <paramref name="corners"/>
    /// (the start itself is not listed). A goal inside an obstacle is replaced by the nearest open place; an
    /// unreachable goal by the reachable place nearest to it. Returns false when no path leaves the start.
    /// </summary>
    public bool FindPath(Vector3 start, Vector3 goal, float radius, List<Vector3> corners)
    {
        corners.Clear();
        goal.Y = start.Y;
        EnsureBaked(start, goal, radius);
        if (!hasGrid || grid.Clear(start, goal)) { corners.Add(goal); return true; }

        int ring = Math.Max(grid.Width, grid.Depth);
        if (!grid.NearestWalkable(start, goal, ring, out int sx, out int sz)) return false;   // nothing open at all
        bool goalOpen = grid.Walkable(goal);
        if (!grid.NearestWalkable(goal, start, ring, out int gx, out int gz)) return false;
        finder.Find(grid, sx, sz, gx, gz, start.Y, cells, maxSearchCells);
        if (cells.Count == 0) return false;
        // Reached the goal's own cell: end on the goal point itself, not on the cell's centre.
        bool reached = grid.CellX(cells[^1].X) == gx && grid.CellZ(cells[^1].Z) == gz;
        if (reached && goalOpen) cells[^1] = goal;
        Smooth(start, corners);
        return true;
    }

    /// <summary>Pulls the cell path tight: keeps a cell only where the straight line from the last corner is blocked.</summary>
    void Smooth(Vector3 start, List<Vector3> corners)
    {
        var from = start;
        int i = 0;
        while (i < cells.Count)
        {
            int j = i;
            while (j + 1 < cells.Count && grid.Clear(from, cells[j + 1])) j++;
            // The first cell may be behind a blocked line when the start itself stands in a blocked cell.
            corners.Add(cells[j]);
            from = cells[j];
            i = j + 1;
        }
    }

    void EnsureBaked(Vector3 start, Vector3 goal, float radius)
    {
        if (!dirty && ObstaclesMoved()) dirty = true;
        if (!dirty && hasGrid && (radius > grid.Radius + 1e-4f || !grid.Contains(start) || !grid.Contains(goal))) dirty = true;
        if (!dirty) return;
        dirty = false;
        shapes.Clear();
        baked.Clear();
        float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
        foreach (var o in obstacles)
        {
            if (o.IsDestroyed || !o.gameObject.activeInHierarchy) continue;
            foreach (var c in o.GetComponentsInChildren<Collider>())
            {
                if (c.isTrigger || !c.enabled) continue;
                c.ComputeShape(c.transform.localToWorldMatrix, out var s);
                shapes.Add(s);
                baked.Add((c.transform, c.transform.version));
                minX = MathF.Min(minX, s.min.X); minZ = MathF.Min(minZ, s.min.Z);
                maxX = MathF.Max(maxX, s.max.X); maxZ = MathF.Max(maxZ, s.max.Z);
            }
        }
        hasGrid = shapes.Count > 0;
        if (!hasGrid) return;
        float pad = border + radius;
        minX = MathF.Min(minX, MathF.Min(start.X, goal.X)) - pad; maxX = MathF.Max(maxX, MathF.Max(start.X, goal.X)) + pad;
        minZ = MathF.Min(minZ, MathF.Min(start.Z, goal.Z)) - pad; maxZ = MathF.Max(maxZ, MathF.Max(start.Z, goal.Z)) + pad;
        grid.Bake(minX, minZ, maxX, maxZ, cellSize, MathF.Max(radius, hasGrid ? grid.Radius : 0f), shapes);
        BakeCount++;
    }

    bool ObstaclesMoved()
    {
        foreach (var (t, v) in baked) if (t.version != v) return true;
        return false;
    }
}
