using System.Numerics;
using Warline.Game.Flow;
using Warline.Platform.Core;

namespace Warline.Game.Units;

/// <summary>
/// The living entries of one army list filed on a grid over the ground, so that a unit looks for its nearest
/// opponent in the cells around it instead of across the whole army: when every unit of a large battle searches at
/// once, a pass over the whole list per unit grows with the square of the army.
///
/// The answer is exactly the one a pass over the whole list gives: the nearest living entry by straight-line 3D
/// distance (the same float, computed the same way), and of exactly equally near entries the earliest in the list.
/// Only cells that lie within the best distance found so far, measured on the ground, are looked at: an entry that
/// is farther on the ground alone is farther in 3D too, so nothing left unseen can beat or tie the best.
///
/// One index is built for a list at most once per frame (and fixed step): units are moved by the physics steps,
/// which run before the frame's searches, so all searches of a frame see the same positions.
/// </summary>
internal sealed class TargetIndex
{
    /// <summary>Up to this many entries a pass over all of them is as quick as the grid.</summary>
    const int LinearUpTo = 24;

    GameObject[]? source;
    Engine? builtFor;
    long builtFrame;
    double builtFixedTime;
    bool builtInFixedStep;

    int count;
    int[] listIndex = Array.Empty<int>();
    GameObject[] objects = Array.Empty<GameObject>();
    Vector3[] positions = Array.Empty<Vector3>();

    bool gridded;
    float originX, originZ, cell, inverseCell, slack;
    int nx, nz;
    int[] cellStart = new int[1];
    int[] cellEntries = Array.Empty<int>();
    int[] entryCell = Array.Empty<int>();

    /// <summary>
    /// The nearest living entry of <paramref name="candidates"/> to <paramref name="here"/>, or null; every entry
    /// looked at goes into <paramref name="examined"/> with its distance, the chosen one first.
    /// </summary>
    public Transform? Nearest(GameObject[] candidates, Vector3 here, List<GameController.DistanceClass> examined,
        IComparer<GameController.DistanceClass> byDistance)
    {
        Refresh(candidates);
        return NearestInBuilt(here, examined, byDistance);
    }

    /// <summary>
    /// True when the index is built for this list in this frame (and fixed step): then <see cref="NearestBuilt"/>
    /// only reads it, and many searches may run at once.
    /// </summary>
    public bool IsBuiltFor(GameObject[] candidates)
    {
        var clock = Engine.Current.Clock;
        return ReferenceEquals(candidates, source) && ReferenceEquals(Engine.Current, builtFor) && builtFrame == clock.FrameCount
            && builtFixedTime == clock.FixedTimeDouble && builtInFixedStep == clock.InFixedStep;
    }

    /// <summary>Builds the index for this list now, unless it is built for it already.</summary>
    public void Prepare(GameObject[] candidates) => Refresh(candidates);

    /// <summary>What <see cref="Nearest"/> answers, from an index <see cref="IsBuiltFor"/> the list; only reads the index.</summary>
    public Transform? NearestBuilt(Vector3 here, List<GameController.DistanceClass> examined,
        IComparer<GameController.DistanceClass> byDistance) => NearestInBuilt(here, examined, byDistance);

    Transform? NearestInBuilt(Vector3 here, List<GameController.DistanceClass> examined, IComparer<GameController.DistanceClass> byDistance)
    {
        var q = new Query(byDistance);
        if (!gridded)
        {
            for (int e = 0; e < count; e++) Consider(e, here, examined, ref q);
        }
        else
        {
            Search(here, examined, ref q);
        }
        if (q.best < 0) return null;
        // The chosen entry first; the order of the rest carries no meaning.
        if (q.bestSlot > 0) (examined[0], examined[q.bestSlot]) = (examined[q.bestSlot], examined[0]);
        return objects[q.best].transform;
    }

    /// <summary>One search's best so far, kept by the search itself so that searches may run side by side.</summary>
    struct Query
    {
        public readonly IComparer<GameController.DistanceClass> comparer;
        public int best, bestSlot;
        public GameController.DistanceClass bestEntry;

        public Query(IComparer<GameController.DistanceClass> comparer)
        {
            this.comparer = comparer;
            best = -1;
            bestSlot = -1;
            bestEntry = default;
        }
    }

    /// <summary>
    /// Looks at one entry: it must still be alive (a unit may die after the index was built) and beats the best so
    /// far when it is nearer, or as near and earlier in the list.
    /// </summary>
    void Consider(int e, Vector3 here, List<GameController.DistanceClass> examined, ref Query q)
    {
        var go = objects[e];
        if (!go.IsAlive() || go.IsDestroyRequested) return;
        var entry = new GameController.DistanceClass { target = go.transform, distance = Vector3.Distance(here, positions[e]) };
        examined.Add(entry);
        int order = q.best < 0 ? -1 : q.comparer.Compare(entry, q.bestEntry);
        if (order < 0 || (order == 0 && listIndex[e] < listIndex[q.best]))
        {
            q.best = e;
            q.bestEntry = entry;
            q.bestSlot = examined.Count - 1;
        }
    }

    /// <summary>
    /// Rows of cells from the query's own row outwards, each cut to the cells that lie within reach on the ground:
    /// the distance of the best entry so far (at first, of an entry found near the query), so only cells that could
    /// hold an entry as near as the best are looked at. Distances on the ground are never more than in 3D, so
    /// nothing beyond reach can beat or tie the best.
    /// </summary>
    void Search(Vector3 here, List<GameController.DistanceClass> examined, ref Query q)
    {
        int cx = Math.Clamp(CellOf((here.X - originX) * inverseCell), 0, nx - 1);
        int cz = Math.Clamp(CellOf((here.Z - originZ) * inverseCell), 0, nz - 1);
        float guess = FirstGuess(cx, cz, here);
        float margin = slack + 1e-5f * (MathF.Abs(here.X) + MathF.Abs(here.Z));
        for (int step = 0; ; step++)
        {
            bool any = false;
            for (int side = 0; side < (step == 0 ? 1 : 2); side++)
            {
                int z = side == 0 ? cz - step : cz + step;
                if (z < 0 || z >= nz) continue;
                float reach = (q.best >= 0 ? q.bestEntry.distance : guess) + margin;
                float bandLow = originZ + z * cell;
                float gap = MathF.Max(0f, MathF.Max(bandLow - here.Z, here.Z - (bandLow + cell)));
                // Rows farther out on this side only lie farther away.
                if (!(gap <= reach)) continue;
                any = true;
                float half = MathF.Sqrt(reach * reach - gap * gap);
                int x0 = Math.Clamp(CellOf((here.X - half - originX) * inverseCell), 0, nx - 1);
                int x1 = Math.Clamp(CellOf((here.X + half - originX) * inverseCell), 0, nx - 1);
                for (int x = x0; x <= x1; x++) Cell(z * nx + x, here, examined, ref q);
            }
            if (!any) return;
        }
    }

    /// <summary>The distance of a living entry in the nearest cells around a cell of the grid, or infinity.</summary>
    float FirstGuess(int cx, int cz, Vector3 here)
    {
        float nearest = float.PositiveInfinity;
        int last = Math.Max(Math.Max(cx, nx - 1 - cx), Math.Max(cz, nz - 1 - cz));
        for (int r = 0; r <= last; r++)
        {
            for (int z = Math.Max(0, cz - r); z <= Math.Min(nz - 1, cz + r); z++)
                for (int x = Math.Max(0, cx - r); x <= Math.Min(nx - 1, cx + r); x++)
                {
                    if (Math.Max(Math.Abs(x - cx), Math.Abs(z - cz)) != r) continue;
                    int c = z * nx + x;
                    for (int k = cellStart[c], end = cellStart[c + 1]; k < end; k++)
                    {
                        int e = cellEntries[k];
                        var go = objects[e];
                        if (!go.IsAlive() || go.IsDestroyRequested) continue;
                        nearest = MathF.Min(nearest, Vector3.Distance(here, positions[e]));
                    }
                }
            if (nearest < float.PositiveInfinity) return nearest;
        }
        return nearest;
    }

    void Cell(int c, Vector3 here, List<GameController.DistanceClass> examined, ref Query q)
    {
        for (int k = cellStart[c], end = cellStart[c + 1]; k < end; k++)
            Consider(cellEntries[k], here, examined, ref q);
    }

    static int CellOf(float f)
    {
        float floor = MathF.Floor(f);
        // Far outside the grid every cell number is as good as another; keep the ring arithmetic in range.
        if (!(floor > -1e8f)) return -100_000_000;
        if (floor > 1e8f) return 100_000_000;
        return (int)floor;
    }

    void Refresh(GameObject[] candidates)
    {
        if (IsBuiltFor(candidates)) return;
        var engine = Engine.Current;
        var clock = engine.Clock;
        source = candidates;
        builtFor = engine;
        builtFrame = clock.FrameCount;
        builtFixedTime = clock.FixedTimeDouble;
        builtInFixedStep = clock.InFixedStep;
        Build(candidates);
    }

    void Build(GameObject[] candidates)
    {
        Grow(ref listIndex, candidates.Length);
        Grow(ref objects, candidates.Length);
        Grow(ref positions, candidates.Length);
        Array.Clear(objects);
        count = 0;
        float lx = float.MaxValue, lz = float.MaxValue, hx = float.MinValue, hz = float.MinValue;
        for (int i = 0; i < candidates.Length; i++)
        {
            var go = candidates[i];
            if (!go.IsAlive() || go.IsDestroyRequested) continue;
            var p = go.transform.position;
            listIndex[count] = i;
            objects[count] = go;
            positions[count] = p;
            count++;
            lx = MathF.Min(lx, p.X); hx = MathF.Max(hx, p.X);
            lz = MathF.Min(lz, p.Z); hz = MathF.Max(hz, p.Z);
        }
        float w = hx - lx, d = hz - lz;
        gridded = count > LinearUpTo && float.IsFinite(w) && float.IsFinite(d);
        if (!gridded) return;

        // About one entry per cell over the ground the army covers; a thin line or a single file still gets cells
        // along its length.
        float area = MathF.Max(w, 1e-3f) * MathF.Max(d, 1e-3f);
        cell = MathF.Max(MathF.Sqrt(area / count), MathF.Max(w, d) / count);
        if (!(cell > 0f) || !float.IsFinite(cell)) { gridded = false; return; }
        inverseCell = 1f / cell;
        originX = lx;
        originZ = lz;
        // The cell so chosen gives at most about 3 cells per entry; rounding can only add a few.
        while (true)
        {
            nx = CellOf(w * inverseCell) + 1;
            nz = CellOf(d * inverseCell) + 1;
            if ((long)nx * nz <= 4L * count + 64) break;
            cell *= 1.25f;
            inverseCell = 1f / cell;
        }
        slack = 0.01f * cell + 1e-5f * (MathF.Abs(lx) + MathF.Abs(hx) + MathF.Abs(lz) + MathF.Abs(hz));

        int cells = nx * nz;
        Grow(ref cellStart, cells + 1);
        Array.Clear(cellStart, 0, cells + 1);
        Grow(ref entryCell, count);
        Grow(ref cellEntries, count);
        for (int e = 0; e < count; e++)
        {
            int x = Math.Clamp(CellOf((positions[e].X - originX) * inverseCell), 0, nx - 1);
            int z = Math.Clamp(CellOf((positions[e].Z - originZ) * inverseCell), 0, nz - 1);
            int c = z * nx + x;
            entryCell[e] = c;
            cellStart[c + 1]++;
        }
        for (int c = 0; c < cells; c++) cellStart[c + 1] += cellStart[c];
        // Entries go in list order, so each cell lists its entries earliest first; cellStart[c] ends as the start of c + 1.
        for (int e = 0; e < count; e++) cellEntries[cellStart[entryCell[e]]++] = e;
        for (int c = cells; c > 0; c--) cellStart[c] = cellStart[c - 1];
        cellStart[0] = 0;
    }

    static void Grow<T>(ref T[] array, int n)
    {
        if (array.Length < n) array = new T[Math.Max(n, array.Length * 2)];
    }
}
