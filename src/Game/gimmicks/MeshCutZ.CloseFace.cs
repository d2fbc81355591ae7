using System.Buffers;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

public static partial class MeshCutZ
{
    /// <summary>Joins the cut-face edges into outlines, gives them planar uvs and the face normal, and triangulates them.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static void CloseFace(MeshMaker maker, Edge[] edges, int countEdges, Vector3 normal, int submesh)
    {
        var outlines = ConnectEdges(maker, edges, countEdges);
        using var profile = new ProfileScope("Triangulation");
        var vertices = new List<Vertex2D>();
        foreach (var outline in outlines)
        {
            Vector3 p0 = maker.positions[outline[0]];
            Vector3 p1 = maker.positions[outline[1]];
            Vector3 d = p1 - p0;
            float length = d.Length();
            Vector3 axisX = length > 1e-5f ? d / length : Vector3.Zero;
            Vector3 axisY = Vector3.Cross(normal, axisX);

            vertices.Clear();
            float minX = float.MaxValue, minY = float.MaxValue, maxX = -float.MaxValue, maxY = -float.MaxValue;
            foreach (int j in outline)
            {
                Vector3 q = maker.positions[j] - p0;
                var pos = new Vector2(Vector3.Dot(q, axisX), Vector3.Dot(q, axisY));
                vertices.Add(new Vertex2D(j, pos));
                minX = MathF.Min(minX, pos.X);
                minY = MathF.Min(minY, pos.Y);
                maxX = MathF.Max(maxX, pos.X);
                maxY = MathF.Max(maxY, pos.Y);
            }
            // A collinear outline has no extent on one axis; its uv there is not a number, as it comes.
            foreach (var v in vertices)
            {
                maker.uvs[v.index] = new Vector2((v.pos.X - minX) / (maxX - minX), (v.pos.Y - minY) / (maxY - minY));
                maker.normals[v.index] = normal;
            }
            Triangulation(vertices, maker, submesh);
        }
    }

    /// <summary>
    /// Chains the unordered edges into outlines of cut-face vertex copies. Ends closer than 1e-5
    /// count as one point, since every crossed triangle made its own cut points. Each outline
    /// grows by repeated forward scans over the later edges; an edge joins when one of its ends
    /// meets the chain's head or tail. The scans are answered from a grid of edge ends, so the
    /// cost follows the outline length, not its square.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static List<List<int>> ConnectEdges(MeshMaker maker, Edge[] edges, int countEdges)
    {
        using var profile = new ProfileScope("ConnectEdges");
        var outlines = new List<List<int>>();
        var used = ArrayPool<bool>.Shared.Rent(countEdges);
        Array.Clear(used, 0, countEdges);
        var p = maker.positions;
        var ends = new EdgeEndGrid(p, edges, countEdges, used);
        var prefix = new List<int>();
        try
        {
            for (int i = 0; i < countEdges; i++)
            {
                if (used[i]) continue;
                used[i] = true;
                Vector3 head = p[edges[i].from];
                Vector3 tail = p[edges[i].to];
                if (IsClosestPoint(head, tail)) continue;
                // Front insertions collect reversed in prefix, so none of them shifts the chain.
                prefix.Clear();
                var chain = new List<int> { edges[i].from, edges[i].to };
                bool found = false;
                int cursor = i + 1;
                while (true)
                {
                    // The next edge a scan from cursor would take is the lowest unused one touching head or tail.
                    int k = ends.FirstTouching(head, tail, cursor);
                    if (k < 0)
                    {
                        if (!found) break;
                        found = false;
                        cursor = i + 1;
                        continue;
                    }
                    used[k] = true;
                    found = true;
                    cursor = k + 1;
                    Vector3 from = p[edges[k].from], to = p[edges[k].to];
                    bool tailTo = IsClosestPoint(tail, to);
                    bool tailFrom = IsClosestPoint(tail, from);
                    bool headFrom = IsClosestPoint(head, from);
                    bool headTo = IsClosestPoint(head, to);
                    if (tailTo && headFrom) Log.Warning("辺重複");
                    else if (tailFrom && headTo) { } // closes the loop
                    else if (headFrom) Log.Warning("分岐がある");
                    else if (tailTo) Log.Warning("合流がある");
                    else if (headTo)
                    {
                        prefix.Add(edges[k].from);
                        head = from;
                    }
                    else
                    {
                        chain.Add(edges[k].to);
                        tail = to;
                    }
                }
                if (prefix.Count > 0)
                {
                    prefix.Reverse();
                    chain.InsertRange(0, prefix);
                }
                if (chain.Count < 3) continue; // leaves a hole
                // The cut face gets its own copies, so its uv and normal leave the side triangles alone.
                for (int c = 0; c < chain.Count; c++) chain[c] = maker.CloneVertex(chain[c]);
                outlines.Add(chain);
            }
        }
        finally
        {
            ends.Dispose();
            if (used.Length > 0) ArrayPool<bool>.Shared.Return(used);
        }
        return outlines;
    }

    /// <summary>Ear clipping; triangles keep the outline's order, so the face winds as its edges run.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static void Triangulation(List<Vertex2D> vertices, MeshMaker maker, int submesh)
    {
        int size = vertices.Count;
        int start = FindMostFarPoint(vertices);
        var v = CollectionsMarshal.AsSpan(vertices);
        if (size == 0) return;
        // The farthest point is a convex corner: its turn tells the outline's orientation.
        float reference = Cross2D(v[(start - 1 + size) % size].pos - v[start].pos, v[(start + 1) % size].pos - v[start].pos);
        while (size >= 4)
        {
            int idx = start;
            int prev, next;
            while (true)
            {
                prev = (size - 1 + idx) % size;
                next = (idx + 1) % size;
                float cross = Cross2D(v[prev].pos - v[idx].pos, v[next].pos - v[idx].pos);
                bool reflex = (reference < 0f && cross > 0f) || (reference > 0f && cross < 0f);
                bool ear = !reflex && !ContainsOtherPointInTriangle(v, prev, idx, next);
                if (ear) break;
                if (next == start)
                {
                    Log.Error("Triangulation failed");
                    return;
                }
                idx = next;
            }
            maker.AddTriangle(v[prev].index, v[idx].index, v[next].index, submesh);
            vertices.RemoveAt(idx);
            v = CollectionsMarshal.AsSpan(vertices);
            size = v.Length;
            start = (idx + 1) % size;
        }
        if (size == 3) maker.AddTriangle(v[0].index, v[1].index, v[2].index, submesh);
    }

    /// <summary>List position farthest from the outline's first vertex (the earliest on ties); −1 when empty.</summary>
    internal static int FindMostFarPoint(List<Vertex2D> vertices)
    {
        int best = -1;
        float bestDistance = 0f;
        for (int i = 0; i < vertices.Count; i++)
        {
            float d = vertices[i].pos.LengthSquared();
            if (best < 0 || d > bestDistance)
            {
                best = i;
                bestDistance = d;
            }
        }
        return best;
    }

    /// <summary>Whether another outline vertex lies strictly inside the triangle; edges and corners do not count.</summary>
    internal static bool ContainsOtherPointInTriangle(List<Vertex2D> vertices, int i0, int i1, int i2) =>
        ContainsOtherPointInTriangle(CollectionsMarshal.AsSpan(vertices), i0, i1, i2);

    // Same sums as Cross2D(a − c, pt − c), Cross2D(b − a, pt − a), Cross2D(c − b, pt − b), so the
    // answer is bit for bit the same; a zero or opposite first sign ends the point early.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static bool ContainsOtherPointInTriangle(ReadOnlySpan<Vertex2D> vertices, int i0, int i1, int i2)
    {
        Vector2 a = vertices[i0].pos, b = vertices[i1].pos, c = vertices[i2].pos;
        Vector2 ac = a - c, ba = b - a, cb = c - b;
        for (int j = 0; j < vertices.Length; j++)
        {
            if (j == i0 || j == i1 || j == i2) continue;
            Vector2 pt = vertices[j].pos;
            float s1 = ac.X * (pt.Y - c.Y) - ac.Y * (pt.X - c.X);
            if (s1 > 0f)
            {
                if (ba.X * (pt.Y - a.Y) - ba.Y * (pt.X - a.X) > 0f && cb.X * (pt.Y - b.Y) - cb.Y * (pt.X - b.X) > 0f) return true;
            }
            else if (s1 < 0f)
            {
                if (ba.X * (pt.Y - a.Y) - ba.Y * (pt.X - a.X) < 0f && cb.X * (pt.Y - b.Y) - cb.Y * (pt.X - b.X) < 0f) return true;
            }
        }
        return false;
    }
}
