using System.Numerics;

namespace Warline.Platform.Navigation;

/// <summary>
/// A* over the grid's cells, 8 neighbours, no cutting past a blocked corner. Ties go to the lower estimate to the
/// goal, then to the lower cell index, so a search always returns the same path. Working arrays are kept between
/// searches and reset by a generation stamp rather than cleared.
/// </summary>
internal sealed class PathFinder
{
    const float Diagonal = 1.41421356f;

    float[] cost = Array.Empty<float>();
    int[] parent = Array.Empty<int>();
    int[] seen = Array.Empty<int>();     // generation in which a cell was reached
    int[] closed = Array.Empty<int>();   // generation in which a cell was settled
    int generation;
    int[] heap = new int[256];
    float[] heapF = new float[256], heapH = new float[256];
    int heapCount;
    readonly List<int> cells = new();

    /// <summary>
    /// Cells from start to goal into <paramref name="path"/> (as ground points at height y). When the goal cannot be
    /// reached, the path leads to the reached cell nearest to it. Returns false only when the start is walled in.
    /// </summary>
    public bool Find(NavigationGrid grid, int sx, int sz, int gx, int gz, float y, List<Vector3> path, int maxExpanded)
    {
        path.Clear();
        int w = grid.Width, n = grid.CellCount;
        if (cost.Length < n)
        {
            cost = new float[n]; parent = new int[n]; seen = new int[n]; closed = new int[n];
            generation = 0;
        }
        generation++;
        int start = sz * w + sx, goal = gz * w + gx;
        heapCount = 0;
        Reach(start, -1, 0f, Heuristic(sx, sz, gx, gz));
        int bestCell = start;
        float bestH = Heuristic(sx, sz, gx, gz);
        int expanded = 0;
        while (heapCount > 0 && expanded < maxExpanded)
        {
            int c = Pop();
            if (closed[c] == generation) continue;
            closed[c] = generation;
            expanded++;
            int cx = c % w, cz = c / w;
            float h = Heuristic(cx, cz, gx, gz);
            if (h < bestH || (h == bestH && c < bestCell)) { bestH = h; bestCell = c; }
            if (c == goal) break;
            for (int dz = -1; dz <= 1; dz++)
                for (int dx = -1; dx <= 1; dx++)
                {
                    if (dx == 0 && dz == 0) continue;
                    int nx = cx + dx, nz = cz + dz;
                    if (!grid.Inside(nx, nz) || !grid.Walkable(nx, nz)) continue;
                    if (dx != 0 && dz != 0 && (!grid.Walkable(cx + dx, cz) || !grid.Walkable(cx, cz + dz))) continue;
                    int next = nz * w + nx;
                    if (closed[next] == generation) continue;
                    float g = cost[c] + (dx != 0 && dz != 0 ? Diagonal : 1f);
                    if (seen[next] == generation && g >= cost[next]) continue;
                    Reach(next, c, g, Heuristic(nx, nz, gx, gz));
                }
        }
        int end = closed[goal] == generation ? goal : bestCell;
        cells.Clear();
        for (int c = end; c != -1; c = parent[c]) cells.Add(c);
        for (int i = cells.Count - 1; i >= 0; i--)
        {
            var p = grid.Center(cells[i] % w, cells[i] / w);
            path.Add(new Vector3(p.X, y, p.Y));
        }
        return true;
    }

    static float Heuristic(int x, int z, int gx, int gz)
    {
        int dx = Math.Abs(x - gx), dz = Math.Abs(z - gz);
        return Math.Max(dx, dz) + (Diagonal - 1f) * Math.Min(dx, dz);
    }

    void Reach(int cell, int from, float g, float h)
    {
        seen[cell] = generation;
        cost[cell] = g;
        parent[cell] = from;
        Push(cell, g + h, h);
    }

    static bool Before(float fa, float ha, int a, float fb, float hb, int b) =>
        fa < fb || (fa == fb && (ha < hb || (ha == hb && a < b)));

    void Push(int cell, float f, float h)
    {
        if (heapCount == heap.Length)
        {
            Array.Resize(ref heap, heapCount * 2); Array.Resize(ref heapF, heapCount * 2); Array.Resize(ref heapH, heapCount * 2);
        }
        int i = heapCount++;
        while (i > 0)
        {
            int p = (i - 1) / 2;
            if (!Before(f, h, cell, heapF[p], heapH[p], heap[p])) break;
            heap[i] = heap[p]; heapF[i] = heapF[p]; heapH[i] = heapH[p];
            i = p;
        }
        heap[i] = cell; heapF[i] = f; heapH[i] = h;
    }

    int Pop()
    {
        int top = heap[0];
        int last = --heapCount;
        if (last == 0) return top;
        int cell = heap[last]; float f = heapF[last], h = heapH[last];
        int i = 0;
        while (true)
        {
            int l = 2 * i + 1;
            if (l >= last) break;
            int r = l + 1;
            int m = r < last && Before(heapF[r], heapH[r], heap[r], heapF[l], heapH[l], heap[l]) ? r : l;
            if (!Before(heapF[m], heapH[m], heap[m], f, h, cell)) break;
            heap[i] = heap[m]; heapF[i] = heapF[m]; heapH[i] = heapH[m];
            i = m;
        }
        heap[i] = cell; heapF[i] = f; heapH[i] = h;
        return top;
    }
}
