using System.Buffers;
using System.Runtime.CompilerServices;

public static partial class MeshCutZ
{
    /// <summary>
    /// The ends of the cut-face edges, bucketed by a coarse grid so that every end within 1e-5 of
    /// a point is found in the few cells around it. Zero-length edges never join an outline: they
    /// are marked used and left out. Lives on pooled arrays for one <see cref="ConnectEdges"/> call.
    /// </summary>
    internal struct EdgeEndGrid : IDisposable
    {
        // Cells wider than the search window (twice the reach), so a window spans at most two per
        // axis; far wider, so that it mostly lies in one cell and a query looks up one cell, not
        // eight. Cut points are much further apart than a cell on any mesh worth cutting.
        // The reach is larger than 1e-5 to cover the rounding of the distance test.
        const double CellSize = 1e-3;
        const double Reach = 1.5e-5;

        readonly Vector3[] positions;
        readonly Edge[] edges;
        readonly bool[] used;
        long[] slotKeys;
        int[] slotHeads;
        int[] entryEdge;
        int[] entryNext;
        readonly int slotMask;
        int entryCount;

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public EdgeEndGrid(Vector3[] positions, Edge[] edges, int countEdges, bool[] used)
        {
            this.positions = positions;
            this.edges = edges;
            this.used = used;
            int slots = 16;
            while (slots < 4 * countEdges) slots <<= 1;
            slotMask = slots - 1;
            slotKeys = ArrayPool<long>.Shared.Rent(slots);
            slotHeads = ArrayPool<int>.Shared.Rent(slots);
            Array.Fill(slotHeads, -1, 0, slots);
            entryEdge = ArrayPool<int>.Shared.Rent(Math.Max(1, 2 * countEdges));
            entryNext = ArrayPool<int>.Shared.Rent(Math.Max(1, 2 * countEdges));
            entryCount = 0;
            // Backwards, so each cell's list runs in rising edge order.
            for (int k = countEdges - 1; k >= 0; k--)
            {
                Vector3 from = positions[edges[k].from], to = positions[edges[k].to];
                if (IsClosestPoint(from, to))
                {
                    used[k] = true;
                    continue;
                }
                long a = CellKey(Cell(from.X), Cell(from.Y), Cell(from.Z));
                long b = CellKey(Cell(to.X), Cell(to.Y), Cell(to.Z));
                Add(a, k);
                if (b != a) Add(b, k);
            }
        }

        /// <summary>The lowest unused edge at or after <paramref name="first"/> with an end at head or tail; −1 if none.</summary>
        public readonly int FirstTouching(Vector3 head, Vector3 tail, int first)
        {
            int best = FirstTouching(head, first, int.MaxValue);
            best = FirstTouching(tail, first, best);
            return best == int.MaxValue ? -1 : best;
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        readonly int FirstTouching(Vector3 q, int first, int best)
        {
            long x0 = Cell(q.X - Reach), x1 = Cell(q.X + Reach);
            long y0 = Cell(q.Y - Reach), y1 = Cell(q.Y + Reach);
            long z0 = Cell(q.Z - Reach), z1 = Cell(q.Z + Reach);
            for (long x = x0; x <= x1; x++)
            {
                for (long y = y0; y <= y1; y++)
                {
                    for (long z = z0; z <= z1; z++)
                    {
                        for (int e = Head(CellKey(x, y, z)); e >= 0; e = entryNext[e])
                        {
                            int k = entryEdge[e];
                            if (k >= best) break;
                            if (k < first || used[k]) continue;
                            if (IsClosestPoint(q, positions[edges[k].from]) || IsClosestPoint(q, positions[edges[k].to])) best = k;
                        }
                    }
                }
            }
            return best;
        }

        // Saturates for huge or non-finite values; neighbouring points still land in neighbouring cells.
        static long Cell(double v) => (long)Math.Floor(v / CellSize);

        // Distinct cells may share a key; the distance test sorts them out.
        static long CellKey(long x, long y, long z) => x * 73856093L ^ y * 19349663L ^ z * 83492791L;

        static int Slot(long key) => (int)((ulong)(key * -7046029254386353131L) >> 40);

        readonly int Head(long key)
        {
            for (int s = Slot(key) & slotMask; ; s = (s + 1) & slotMask)
            {
                int head = slotHeads[s];
                if (head < 0) return -1;
                if (slotKeys[s] == key) return head;
            }
        }

        void Add(long key, int edge)
        {
            int s = Slot(key) & slotMask;
            while (slotHeads[s] >= 0 && slotKeys[s] != key) s = (s + 1) & slotMask;
            entryEdge[entryCount] = edge;
            entryNext[entryCount] = slotHeads[s];
            slotKeys[s] = key;
            slotHeads[s] = entryCount;
            entryCount++;
        }

        public void Dispose()
        {
            if (slotKeys.Length > 0) ArrayPool<long>.Shared.Return(slotKeys);
            if (slotHeads.Length > 0) ArrayPool<int>.Shared.Return(slotHeads);
            if (entryEdge.Length > 0) ArrayPool<int>.Shared.Return(entryEdge);
            if (entryNext.Length > 0) ArrayPool<int>.Shared.Return(entryNext);
            slotKeys = [];
            slotHeads = [];
            entryEdge = [];
            entryNext = [];
        }
    }
}
