using Warline.Platform.Core;

namespace Warline.Platform.Physics;

/// <summary>
/// Broad phase: a uniform grid over the ground plane (X and Z), rebuilt each step by counting sort, so building and
/// querying cost time linear in the number of boxes. Each overlapping pair of boxes is reported once, in the cell
/// where both boxes' lower corners meet, in a fixed order (by cell, then by the order the boxes were added).
/// Arrays grow as needed and are kept, so a warm step allocates nothing.
/// </summary>
internal sealed class UniformGrid
{
    int[] cellStart = new int[1];
    // Each cell's boxes, copied in, so a query reads its cell's boxes from one stretch of memory.
    Entry[] entries = Array.Empty<Entry>();

    struct Entry
    {
        public int id, x0, z0, owner;
        public System.Numerics.Vector3 min, max;
    }
    float originX, originZ, inverseCell;
    int nx, nz;

    /// <summary>Cell edge used for the last build.</summary>
    public float CellSize { get; private set; }

    /// <summary>
    /// Sorts the boxes <paramref name="ids"/>[0..count) into cells. The cell edge follows the boxes' mean size and
    /// grows when they are spread so thinly that the grid would hold many more cells than boxes.
    /// Pairs of boxes with the same <paramref name="owners"/> value are never reported (two shapes of one body, or
    /// two static shapes, whose owner is -1).
    /// </summary>
    public void Build(Aabb[] boxes, int[] owners, int[] ids, int count)
    {
        if (count == 0) { nx = nz = 0; return; }
        float lx = float.MaxValue, lz = float.MaxValue, hx = float.MinValue, hz = float.MinValue, sum = 0f;
        for (int k = 0; k < count; k++)
        {
            ref readonly var b = ref boxes[ids[k]];
            lx = MathF.Min(lx, b.min.X); lz = MathF.Min(lz, b.min.Z);
            hx = MathF.Max(hx, b.max.X); hz = MathF.Max(hz, b.max.Z);
            sum += (b.max.X - b.min.X) + (b.max.Z - b.min.Z);
        }
        float cell = MathF.Max(0.25f, sum / count);   // about twice the mean box edge: most boxes cover one to four cells
        float w = hx - lx, d = hz - lz;
        float maxCells = 2f * count + 64f;
        while ((w / cell + 1f) * (d / cell + 1f) > maxCells) cell *= 1.25f;   // thinly spread boxes
        CellSize = cell;
        inverseCell = 1f / cell;
        originX = lx; originZ = lz;
        nx = (int)(w * inverseCell) + 1; nz = (int)(d * inverseCell) + 1;
        int cells = nx * nz;
        if (cellStart.Length < cells + 1) cellStart = new int[Math.Max(cells + 1, cellStart.Length * 2)];
        Array.Clear(cellStart, 0, cells + 1);

        int total = 0;
        for (int k = 0; k < count; k++)
        {
            ref var b = ref boxes[ids[k]];
            b.x0 = CellX(b.min.X); b.z0 = CellZ(b.min.Z); b.x1 = CellX(b.max.X); b.z1 = CellZ(b.max.Z);
            for (int z = b.z0; z <= b.z1; z++)
                for (int x = b.x0; x <= b.x1; x++) cellStart[z * nx + x + 1]++;
            total += (b.x1 - b.x0 + 1) * (b.z1 - b.z0 + 1);
        }
        for (int c = 0; c < cells; c++) cellStart[c + 1] += cellStart[c];
        if (entries.Length < total) entries = new Entry[Math.Max(total, entries.Length * 2)];
        // Fill in index order so each cell lists its boxes in ascending order; cellStart[c] ends up as the start of c + 1.
        for (int k = 0; k < count; k++)
        {
            int i = ids[k];
            ref readonly var b = ref boxes[i];
            for (int z = b.z0; z <= b.z1; z++)
                for (int x = b.x0; x <= b.x1; x++)
                {
                    ref var e = ref entries[cellStart[z * nx + x]++];
                    e.id = i; e.owner = owners[i]; e.x0 = b.x0; e.z0 = b.z0; e.min = b.min; e.max = b.max;
                }
        }
        for (int c = cells; c > 0; c--) cellStart[c] = cellStart[c - 1];
        cellStart[0] = 0;
    }

    int CellX(float x) => Math.Clamp((int)((x - originX) * inverseCell), 0, nx - 1);
    int CellZ(float z) => Math.Clamp((int)((z - originZ) * inverseCell), 0, nz - 1);

    /// <summary>
    /// Appends each pair (i, j) of overlapping boxes, i registered before j: cell by cell, and within a cell in
    /// the order the boxes were added.
    /// </summary>
    public void FindPairs(PairList pairs, StepWorkers? workers = null)
    {
        if (workers is null || nz < 2)
        {
            FindPairs(0, nz, pairs);
            return;
        }
        // Bands of rows, each into a list of its own, joined in row order: the same pairs in the same order.
        int pieces = Math.Min(workers.Pieces, nz);
        if (bands.Length < pieces)
        {
            Array.Resize(ref bands, pieces);
            for (int p = 0; p < pieces; p++) bands[p] ??= new PairList();
        }
        bandCount = pieces;
        findBand ??= FindBand;
        workers.Run(pieces, findBand);
        for (int p = 0; p < pieces; p++) pairs.AddAll(bands[p]);
    }

    PairList[] bands = Array.Empty<PairList>();
    int bandCount;
    Action<int>? findBand;

    void FindBand(int p)
    {
        var band = bands[p];
        band.Clear();
        FindPairs((int)((long)nz * p / bandCount), (int)((long)nz * (p + 1) / bandCount), band);
    }

    void FindPairs(int fromRow, int toRow, PairList pairs)
    {
        for (int z = fromRow; z < toRow; z++)
            for (int x = 0; x < nx; x++)
            {
                int c = z * nx + x;
                int begin = cellStart[c], end = cellStart[c + 1];
                for (int p = begin; p < end; p++)
                {
                    ref readonly var a = ref entries[p];
                    for (int q = p + 1; q < end; q++)
                    {
                        ref readonly var b = ref entries[q];
                        if (a.owner == b.owner) continue;
                        // Report the pair only in the first cell both boxes share.
                        if ((a.x0 > b.x0 ? a.x0 : b.x0) != x || (a.z0 > b.z0 ? a.z0 : b.z0) != z) continue;
                        if (a.min.X > b.max.X || b.min.X > a.max.X || a.min.Z > b.max.Z || b.min.Z > a.max.Z ||
                            a.min.Y > b.max.Y || b.min.Y > a.max.Y) continue;
                        pairs.Add(a.id, b.id);
                    }
                }
            }
    }
}
