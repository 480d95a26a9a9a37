using System.Numerics;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using Warline.Platform.Core;

namespace Warline.Platform.Physics;

/// <summary>
/// Broad phase: a uniform grid over the ground plane (X and Z), rebuilt each step by counting sort. Each box goes
/// into the one cell that holds its lower corner; the cell edge is at least as long as the boxes are wide, so two
/// boxes that overlap sit in the same row of cells or in neighbouring rows. Each row is kept sorted by the boxes'
/// left edges, so looking from each box along the rest of its row and along the next row, each only as far as the
/// box reaches, finds every pair exactly once, without remembering pairs already found. Boxes too wide for a cell
/// (a fast arrow) stay out of it and look through the rows they reach instead.
/// The boxes are copied in cell order into flat arrays, so a query reads its neighbours from a few stretches of
/// memory. Arrays grow as needed and are kept, so a warm step allocates nothing.
/// </summary>
internal sealed class UniformGrid
{
    // By place in cell order: the collider, its body and its box.
    int[] ids = Array.Empty<int>(), owners = Array.Empty<int>(), order = Array.Empty<int>();
    float[] minX = Array.Empty<float>(), minY = Array.Empty<float>(), minZ = Array.Empty<float>();
    float[] maxX = Array.Empty<float>(), maxY = Array.Empty<float>(), maxZ = Array.Empty<float>();
    int[] cellStart = new int[1];

    int[] cellOfInput = Array.Empty<int>();
    int[] oversize = Array.Empty<int>();
    int count, oversizeCount;
    float originX, originZ, inverseCell, widest;
    int nx, nz;

    /// <summary>Cell edge used for the last build.</summary>
    public float CellSize { get; private set; }

    /// <summary>Boxes in the grid, in cell order.</summary>
    public int Count => count;


    /// <summary>Boxes too wide for a cell, kept beside the grid.</summary>
    public int OversizeCount => oversizeCount;

    /// <summary>
    /// Sorts the boxes <paramref name="idList"/>[0..n) into cells. The cell edge follows the widest box, but no
    /// more than twice the mean width, so one odd box does not make every cell crowded; it grows when the boxes are
    /// spread so thinly that the grid would hold many more cells than boxes.
    /// Pairs of boxes with the same <paramref name="ownerOf"/> value are never reported (two shapes of one body,
    /// or two static shapes, whose owner is -1).
    /// </summary>
    public void Build(Aabb[] boxes, int[] ownerOf, int[] idList, int n, WorkerPool? workers = null)
    {
        count = oversizeCount = 0;
        if (n == 0) { nx = nz = 0; return; }
        if (cellOfInput.Length < n)
        {
            int size = Math.Max(n, cellOfInput.Length * 2);
            cellOfInput = LongLivedArrays.New<int>(size);
            oversize = LongLivedArrays.New<int>(size);
            inputEdges = LongLivedArrays.New<float>(size);
            inputMinX = LongLivedArrays.New<float>(size);
        }
        // The boxes were just written by the threads that took the shapes: reading them is shared out too, so the
        // misses are paid side by side, and the one-thread work that follows reads only this pass' own arrays.
        sortBoxes = boxes; sortOwners = ownerOf; sortIds = idList; inputCount = n;
        sortParts = workers?.Parts ?? 1;
        if (partBounds.Length < sortParts) partBounds = new PartBounds[sortParts];
        if (workers is null) MeasurePart(0);
        else workers.For(sortParts, measurePart ??= MeasurePart);
        float lx = float.MaxValue, lz = float.MaxValue, hx = float.MinValue, hz = float.MinValue, most = 0f;
        for (int p = 0; p < sortParts; p++)
        {
            ref readonly var b = ref partBounds[p];
            lx = MathF.Min(lx, b.lx); lz = MathF.Min(lz, b.lz);
            hx = MathF.Max(hx, b.hx); hz = MathF.Max(hz, b.hz);
            most = MathF.Max(most, b.most);
        }
        // Summed in input order on one thread, so the cell edge is the same to the bit however the boxes were read.
        float sum = 0f;
        var edges = inputEdges;
        for (int k = 0; k < n; k++) sum += edges[k];
        float limit = MathF.Max(0.25f, MathF.Min(most, sum / n));   // sum / n is twice the mean edge
        // A little longer than the widest box it takes, so rounding never puts two touching boxes two cells apart.
        float cell = limit * 1.01f;
        float w = hx - lx, d = hz - lz;
        float maxCells = 2f * n + 64f;
        while ((w / cell + 1f) * (d / cell + 1f) > maxCells) cell *= 1.25f;   // thinly spread boxes
        widest = cell / 1.01f;
        CellSize = cell;
        inverseCell = 1f / cell;
        originX = lx; originZ = lz;
        nx = (int)(w * inverseCell) + 1; nz = (int)(d * inverseCell) + 1;
        int cellCount = nx * nz;
        if (cellStart.Length < cellCount + 1) cellStart = LongLivedArrays.New<int>(Math.Max(cellCount + 1, cellStart.Length * 2));
        Array.Clear(cellStart, 0, cellCount + 1);

        if (workers is null) PlacePart(0);
        else workers.For(sortParts, placePart ??= PlacePart);
        var cells = cellOfInput;
        for (int k = 0; k < n; k++)
        {
            int c = cells[k];
            if (c < 0) oversize[oversizeCount++] = idList[k];
            else cellStart[c + 1]++;
        }
        for (int c = 0; c < cellCount; c++) cellStart[c + 1] += cellStart[c];
        count = cellStart[cellCount];
        Grow(count);
        // Filled in input order, so each cell lists its boxes in ascending order; cellStart[c] ends up as the start
        // of c + 1, and is moved back after.
        var xs = inputMinX;
        for (int k = 0; k < n; k++)
        {
            int c = cells[k];
            if (c < 0) continue;
            int at = cellStart[c]++;
            order[at] = k;
            minX[at] = xs[k];
        }
        for (int c = cellCount; c > 0; c--) cellStart[c] = cellStart[c - 1];
        cellStart[0] = 0;
        // The rest works cell by cell, so a large grid shares it out.
        if (workers is null) SortAndCopy(0);
        else workers.For(sortParts, sortAndCopy ??= SortAndCopy);
        sortBoxes = null; sortOwners = sortIds = null;
    }

    // By place in the input: each box's cell (-1 beside the grid), its left edge and its width plus depth.
    float[] inputEdges = Array.Empty<float>(), inputMinX = Array.Empty<float>();
    int inputCount;

    /// <summary>Where a part's boxes reach on the ground and the widest of them.</summary>
    struct PartBounds
    {
        public float lx, lz, hx, hz, most;
    }

    PartBounds[] partBounds = Array.Empty<PartBounds>();
    Action<int>? measurePart, placePart;

    /// <summary>The bounds of a part's boxes, and each box's width plus depth for the cell edge.</summary>
    void MeasurePart(int part)
    {
        WorkerPool.Range(part, sortParts, inputCount, out int from, out int to);
        var boxes = sortBoxes!; var idList = sortIds!; var edges = inputEdges;
        float lx = float.MaxValue, lz = float.MaxValue, hx = float.MinValue, hz = float.MinValue, most = 0f;
        for (int k = from; k < to; k++)
        {
            ref readonly var b = ref boxes[idList[k]];
            lx = MathF.Min(lx, b.min.X); lz = MathF.Min(lz, b.min.Z);
            hx = MathF.Max(hx, b.max.X); hz = MathF.Max(hz, b.max.Z);
            float ex = b.max.X - b.min.X, ez = b.max.Z - b.min.Z;
            edges[k] = ex + ez;
            most = MathF.Max(most, MathF.Max(ex, ez));
        }
        partBounds[part] = new PartBounds { lx = lx, lz = lz, hx = hx, hz = hz, most = most };
    }

    /// <summary>Each box of a part's cell, or -1 for a box too wide for a cell, and its left edge.</summary>
    void PlacePart(int part)
    {
        WorkerPool.Range(part, sortParts, inputCount, out int from, out int to);
        var boxes = sortBoxes!; var idList = sortIds!;
        for (int k = from; k < to; k++)
        {
            ref readonly var b = ref boxes[idList[k]];
            inputMinX[k] = b.min.X;
            cellOfInput[k] = b.max.X - b.min.X > widest || b.max.Z - b.min.Z > widest ? -1 : CellZ(b.min.Z) * nx + CellX(b.min.X);
        }
    }

    Aabb[]? sortBoxes;
    int[]? sortOwners, sortIds;
    int sortParts;
    Action<int>? sortAndCopy;

    /// <summary>
    /// Sorts each cell of a part by the boxes' left edges (ties keep the input order): a row of cells then runs
    /// from left to right, and a query along it stops at the first box that starts past its own right edge. Then
    /// copies the part's boxes in.
    /// </summary>
    void SortAndCopy(int part)
    {
        int cellCount = nx * nz;
        int c0 = (int)((long)cellCount * part / sortParts), c1 = (int)((long)cellCount * (part + 1) / sortParts);
        for (int c = c0; c < c1; c++)
        {
            int begin = cellStart[c], end = cellStart[c + 1];
            for (int p = begin + 1; p < end; p++)
            {
                float key = minX[p];
                int k = order[p];
                int q = p - 1;
                while (q >= begin && minX[q] > key) { minX[q + 1] = minX[q]; order[q + 1] = order[q]; q--; }
                minX[q + 1] = key; order[q + 1] = k;
            }
        }
        var boxes = sortBoxes!; var ownerOf = sortOwners!; var idList = sortIds!;
        for (int at = cellStart[c0], last = cellStart[c1]; at < last; at++)
        {
            int i = idList[order[at]];
            ref readonly var b = ref boxes[i];
            ids[at] = i; owners[at] = ownerOf[i];
            minY[at] = b.min.Y; minZ[at] = b.min.Z;
            maxX[at] = b.max.X; maxY[at] = b.max.Y; maxZ[at] = b.max.Z;
        }
    }

    void Grow(int n)
    {
        if (ids.Length >= n) return;
        int size = Math.Max(n, ids.Length * 2);
        ids = LongLivedArrays.New<int>(size); owners = LongLivedArrays.New<int>(size); order = LongLivedArrays.New<int>(size);
        minX = LongLivedArrays.New<float>(size); minY = LongLivedArrays.New<float>(size); minZ = LongLivedArrays.New<float>(size);
        maxX = LongLivedArrays.New<float>(size); maxY = LongLivedArrays.New<float>(size); maxZ = LongLivedArrays.New<float>(size);
    }

    int CellX(float x) => Math.Clamp((int)((x - originX) * inverseCell), 0, nx - 1);
    int CellZ(float z) => Math.Clamp((int)((z - originZ) * inverseCell), 0, nz - 1);

    /// <summary>
    /// Reports each overlapping pair whose first box (in cell order) is among the grid's boxes from .. to, with the
    /// boxes in the grid and then with the <paramref name="large"/> boxes, in a fixed order: box by box, and for
    /// each box the rest of its row to the right, the next row from one cell back, then the large boxes.
    /// </summary>
    public void Pairs<TSink>(int from, int to, Aabb[] boxes, int[] ownerOf, int[] large, int largeCount, ref TSink sink) where TSink : struct, IPairSink
    {
        if (from >= to) return;
        int z = CellZ(minZ[from]);
        int rowEnd = cellStart[(z + 1) * nx], nextRowEnd = z + 1 < nz ? cellStart[(z + 2) * nx] : rowEnd;
        // Where the look along the next row starts. The boxes of a row come in order of their left edges, so the
        // left edge of the box looking only grows along the row: a box of the next row found ending short of it
        // ends short of every later one too, and is passed over for good.
        int nextFrom = 0;
        for (int s = from; s < to; s++)
        {
            while (s >= rowEnd)
            {
                z++;
                rowEnd = cellStart[(z + 1) * nx];
                nextRowEnd = z + 1 < nz ? cellStart[(z + 2) * nx] : rowEnd;
                nextFrom = 0;
            }
            int owner = owners[s];
            float ax0 = minX[s], ay0 = minY[s], az0 = minZ[s], ax1 = maxX[s], ay1 = maxY[s], az1 = maxZ[s];
            var box = new Probe(ids[s], owner, ax0, ay0, az0, ax1, ay1, az1);
            Scan(s + 1, rowEnd, box, ref sink);
            if (nextRowEnd > rowEnd)
            {
                int start = cellStart[(z + 1) * nx + CellX(ax0 - widest)];
                if (start > nextFrom) nextFrom = start;
                while (nextFrom < nextRowEnd && maxX[nextFrom] < ax0) nextFrom++;
                Scan(nextFrom, nextRowEnd, box, ref sink);
            }
            for (int l = 0; l < largeCount; l++)
            {
                int L = large[l];
                ref readonly var bl = ref boxes[L];
                if ((bl.min.X <= ax1) & (bl.max.X >= ax0) & (bl.min.Z <= az1) & (bl.max.Z >= az0) & (bl.min.Y <= ay1) & (bl.max.Y >= ay0) & (ownerOf[L] != owner))
                    sink.Pair(ids[s], L);
            }
        }
    }

    /// <summary>One grid box looking along a stretch of a row: its collider, its owner and its box.</summary>
    readonly struct Probe(int id, int owner, float x0, float y0, float z0, float x1, float y1, float z1)
    {
        public readonly int id = id, owner = owner;
        public readonly float x0 = x0, y0 = y0, z0 = z0, x1 = x1, y1 = y1, z1 = z1;
    }

    /// <summary>
    /// Reports the pairs of a box with the boxes from t up to end of a row, in order, up to the first box that starts
    /// past its right edge. Eight boxes are tested at a time where the processor can; the pairs come out the same.
    /// </summary>
    void Scan<TSink>(int t, int end, in Probe a, ref TSink sink) where TSink : struct, IPairSink
    {
        if (Vector256.IsHardwareAccelerated && t + 8 <= end)
        {
            ref float mnx = ref MemoryMarshal.GetArrayDataReference(minX), mxx = ref MemoryMarshal.GetArrayDataReference(maxX);
            ref float mny = ref MemoryMarshal.GetArrayDataReference(minY), mxy = ref MemoryMarshal.GetArrayDataReference(maxY);
            ref float mnz = ref MemoryMarshal.GetArrayDataReference(minZ), mxz = ref MemoryMarshal.GetArrayDataReference(maxZ);
            ref int own = ref MemoryMarshal.GetArrayDataReference(owners);
            var x0 = Vector256.Create(a.x0); var x1 = Vector256.Create(a.x1);
            var y0 = Vector256.Create(a.y0); var y1 = Vector256.Create(a.y1);
            var z0 = Vector256.Create(a.z0); var z1 = Vector256.Create(a.z1);
            var owner = Vector256.Create(a.owner);
            do
            {
                nuint at = (nuint)t;
                uint past = Vector256.GreaterThan(Vector256.LoadUnsafe(ref mnx, at), x1).ExtractMostSignificantBits();
                var meets = Vector256.GreaterThanOrEqual(Vector256.LoadUnsafe(ref mxx, at), x0)
                    & Vector256.LessThanOrEqual(Vector256.LoadUnsafe(ref mnz, at), z1)
                    & Vector256.GreaterThanOrEqual(Vector256.LoadUnsafe(ref mxz, at), z0)
                    & Vector256.LessThanOrEqual(Vector256.LoadUnsafe(ref mny, at), y1)
                    & Vector256.GreaterThanOrEqual(Vector256.LoadUnsafe(ref mxy, at), y0);
                uint hits = (meets.AsInt32() & ~Vector256.Equals(Vector256.LoadUnsafe(ref own, at), owner)).ExtractMostSignificantBits();
                // Only the boxes before the first one past the right edge count, as if tested one by one.
                if (past != 0) hits &= (1u << BitOperations.TrailingZeroCount(past)) - 1;
                while (hits != 0)
                {
                    sink.Pair(a.id, ids[t + BitOperations.TrailingZeroCount(hits)]);
                    hits &= hits - 1;
                }
                if (past != 0) return;
                t += 8;
            }
            while (t + 8 <= end);
        }
        for (; t < end; t++)
        {
            if (minX[t] > a.x1) break;
            // One branch for the whole test: which pairs meet is too irregular to guess test by test.
            if ((owners[t] != a.owner) & (maxX[t] >= a.x0) & (minZ[t] <= a.z1) & (maxZ[t] >= a.z0) & (minY[t] <= a.y1) & (maxY[t] >= a.y0))
                sink.Pair(a.id, ids[t]);
        }
    }

    /// <summary>
    /// Reports each overlapping pair of the boxes kept beside the grid from .. to: with the grid's boxes (through the
    /// cells the box reaches, widened by one cell's reach back), with the later of those boxes, and with the large ones.
    /// </summary>
    public void OversizePairs<TSink>(int from, int to, Aabb[] boxes, int[] ownerOf, int[] large, int largeCount, ref TSink sink) where TSink : struct, IPairSink
    {
        for (int o = from; o < to; o++)
        {
            int i = oversize[o];
            ref readonly var a = ref boxes[i];
            int owner = ownerOf[i];
            if (count > 0)
            {
                int x0 = CellX(a.min.X - widest);
                int z0 = CellZ(a.min.Z - widest), z1 = CellZ(a.max.Z);
                for (int z = z0; z <= z1; z++)
                {
                    int begin = cellStart[z * nx + x0], end = cellStart[(z + 1) * nx];
                    for (int t = begin; t < end; t++)
                    {
                        if (minX[t] > a.max.X) break;
                        if (owners[t] == owner || minX[t] > a.max.X || maxX[t] < a.min.X || minZ[t] > a.max.Z || maxZ[t] < a.min.Z || minY[t] > a.max.Y || maxY[t] < a.min.Y) continue;
                        sink.Pair(i, ids[t]);
                    }
                }
            }
            for (int p = o + 1; p < oversizeCount; p++)
            {
                int j = oversize[p];
                if (ownerOf[j] != owner && boxes[j].Overlaps(a)) sink.Pair(i, j);
            }
            for (int l = 0; l < largeCount; l++)
            {
                int L = large[l];
                if (ownerOf[L] != owner && boxes[L].Overlaps(a)) sink.Pair(i, L);
            }
        }
    }
}
