using System.Numerics;

namespace Warline.Platform.Physics;

/// <summary>
/// Broad phase: a uniform grid over the ground plane (X and Z), rebuilt each step by counting sort, so building and
/// querying cost time linear in the number of boxes. Each overlapping pair of boxes is reported once, in the cell
/// where both boxes' lower corners meet, in a fixed order (by first index, then cell, then second index).
/// Arrays grow as needed and are kept, so a warm step allocates nothing.
/// </summary>
internal sealed class UniformGrid
{
    int[] cellStart = new int[1];
    int[] entries = Array.Empty<int>();
    int[] x0 = Array.Empty<int>(), z0 = Array.Empty<int>(), x1 = Array.Empty<int>(), z1 = Array.Empty<int>();
    float originX, originZ, inverseCell;
    int nx, nz;

    /// <summary>Cell edge used for the last build.</summary>
    public float CellSize { get; private set; }

    /// <summary>
    /// Sorts the boxes <paramref name="ids"/>[0..count) into cells. The cell edge follows the boxes' mean size and
    /// grows when they are spread so thinly that the grid would hold many more cells than boxes.
    /// </summary>
    public void Build(Vector3[] min, Vector3[] max, int[] ids, int count)
    {
        if (x0.Length < min.Length)
        {
            int n = min.Length;
            Array.Resize(ref x0, n); Array.Resize(ref z0, n); Array.Resize(ref x1, n); Array.Resize(ref z1, n);
        }
        if (count == 0) { nx = nz = 0; return; }
        float lx = float.MaxValue, lz = float.MaxValue, hx = float.MinValue, hz = float.MinValue, sum = 0f;
        for (int k = 0; k < count; k++)
        {
            int i = ids[k];
            lx = MathF.Min(lx, min[i].X); lz = MathF.Min(lz, min[i].Z);
            hx = MathF.Max(hx, max[i].X); hz = MathF.Max(hz, max[i].Z);
            sum += (max[i].X - min[i].X) + (max[i].Z - min[i].Z);
        }
        float cell = MathF.Max(0.25f, 0.75f * sum / count);   // about 1.5 × the mean box edge
        float w = hx - lx, d = hz - lz;
        float maxCells = 4f * count + 64f;
        if ((w / cell + 1f) * (d / cell + 1f) > maxCells) cell = MathF.Max(cell, MathF.Sqrt(w * d / maxCells) + 1e-3f);
        while ((w / cell + 1f) * (d / cell + 1f) > maxCells * 2f) cell *= 1.5f;   // long thin spreads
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
            int i = ids[k];
            x0[i] = CellX(min[i].X); z0[i] = CellZ(min[i].Z); x1[i] = CellX(max[i].X); z1[i] = CellZ(max[i].Z);
            for (int z = z0[i]; z <= z1[i]; z++)
                for (int x = x0[i]; x <= x1[i]; x++) cellStart[z * nx + x + 1]++;
            total += (x1[i] - x0[i] + 1) * (z1[i] - z0[i] + 1);
        }
        for (int c = 0; c < cells; c++) cellStart[c + 1] += cellStart[c];
        if (entries.Length < total) entries = new int[Math.Max(total, entries.Length * 2)];
        // Fill in index order so each cell lists its boxes in ascending order; cellStart[c] ends up as the start of c + 1.
        for (int k = 0; k < count; k++)
        {
            int i = ids[k];
            for (int z = z0[i]; z <= z1[i]; z++)
                for (int x = x0[i]; x <= x1[i]; x++) entries[cellStart[z * nx + x]++] = i;
        }
        for (int c = cells; c > 0; c--) cellStart[c] = cellStart[c - 1];
        cellStart[0] = 0;
    }

    int CellX(float x) => Math.Clamp((int)((x - originX) * inverseCell), 0, nx - 1);
    int CellZ(float z) => Math.Clamp((int)((z - originZ) * inverseCell), 0, nz - 1);

    /// <summary>Appends each pair (i, j), i before j in <paramref name="ids"/> order, whose boxes overlap.</summary>
    public void FindPairs(Vector3[] min, Vector3[] max, int[] ids, int count, PairList pairs)
    {
        if (nx == 0) return;
        for (int k = 0; k < count; k++)
        {
            int i = ids[k];
            var mi = min[i]; var ma = max[i];
            for (int z = z0[i]; z <= z1[i]; z++)
                for (int x = x0[i]; x <= x1[i]; x++)
                {
                    int c = z * nx + x;
                    for (int e = cellStart[c], end = cellStart[c + 1]; e < end; e++)
                    {
                        int j = entries[e];
                        if (j <= i) continue;
                        // Report the pair only in the first cell both boxes share.
                        if (Math.Max(x0[i], x0[j]) != x || Math.Max(z0[i], z0[j]) != z) continue;
                        var mj = min[j]; var xj = max[j];
                        if (mi.X > xj.X || mj.X > ma.X || mi.Y > xj.Y || mj.Y > ma.Y || mi.Z > xj.Z || mj.Z > ma.Z) continue;
                        pairs.Add(i, j);
                    }
                }
        }
    }
}
