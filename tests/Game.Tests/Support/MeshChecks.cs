namespace Bumpfall.Game.Tests.Support;

/// <summary>Geometry checks for meshes that should bound a solid.</summary>
public static class MeshChecks
{
    public const float WeldDistance = 1e-5f;

    /// <summary>Signed volume from the divergence theorem; positive when the faces wind outwards.</summary>
    public static double SignedVolume(Mesh mesh)
    {
        var p = mesh.VerticesSpan;
        double sum = 0;
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            var t = mesh.GetIndicesSpan(s);
            for (int i = 0; i + 2 < t.Length; i += 3)
            {
                Vector3 a = p[t[i]], b = p[t[i + 1]], c = p[t[i + 2]];
                sum += ((double)a.X * ((double)b.Y * c.Z - (double)b.Z * c.Y)
                      - (double)a.Y * ((double)b.X * c.Z - (double)b.Z * c.X)
                      + (double)a.Z * ((double)b.X * c.Y - (double)b.Y * c.X)) / 6.0;
            }
        }
        return sum;
    }

    /// <summary>
    /// Vertex ids after welding every pair closer than <see cref="WeldDistance"/> (transitively,
    /// the way the cutter itself treats such points as one).
    /// </summary>
    public static int[] Weld(ReadOnlySpan<Vector3> p)
    {
        var parent = new int[p.Length];
        for (int i = 0; i < parent.Length; i++) parent[i] = i;
        var grid = new Dictionary<(long, long, long), List<int>>();
        const double cell = WeldDistance * 2;
        for (int i = 0; i < p.Length; i++)
        {
            var key = ((long)Math.Floor(p[i].X / cell), (long)Math.Floor(p[i].Y / cell), (long)Math.Floor(p[i].Z / cell));
            for (long dx = -1; dx <= 1; dx++)
            for (long dy = -1; dy <= 1; dy++)
            for (long dz = -1; dz <= 1; dz++)
            {
                if (!grid.TryGetValue((key.Item1 + dx, key.Item2 + dy, key.Item3 + dz), out var near)) continue;
                foreach (int j in near)
                {
                    if (Vector3.DistanceSquared(p[i], p[j]) < WeldDistance * WeldDistance) Union(parent, i, j);
                }
            }
            if (!grid.TryGetValue(key, out var list)) grid[key] = list = new List<int>();
            list.Add(i);
        }
        for (int i = 0; i < parent.Length; i++) parent[i] = Find(parent, i);
        return parent;
    }

    /// <summary>
    /// Problems that keep the welded mesh from being a closed, consistently wound surface: an
    /// undirected edge not in exactly two triangles, or a directed edge used twice. Triangles whose
    /// corners weld together are left out, and so is a triangle together with its exact reverse
    /// (a fold of no volume, left where a face lies in the cutting plane). Empty when closed.
    /// With <paramref name="allowFolds"/> an edge may be met more often, as long as it is met
    /// equally often each way: the closed but folded shell a face lying in the plane leaves.
    /// </summary>
    public static List<string> ClosedSurfaceProblems(Mesh mesh, bool allowFolds = false, int maxReported = 5)
    {
        int[] id = Weld(mesh.VerticesSpan);
        // Triangles keyed by their corners rotated to start at the smallest id.
        var triangles = new Dictionary<(int, int, int), int>();
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            var t = mesh.GetIndicesSpan(s);
            for (int i = 0; i + 2 < t.Length; i += 3)
            {
                int a = id[t[i]], b = id[t[i + 1]], c = id[t[i + 2]];
                if (a == b || b == c || c == a) continue;
                var key = Canonical(a, b, c);
                var reverse = Canonical(a, c, b);
                if (triangles.TryGetValue(reverse, out int r) && r > 0) triangles[reverse] = r - 1;
                else
                {
                    triangles.TryGetValue(key, out int n);
                    triangles[key] = n + 1;
                }
            }
        }
        var directed = new Dictionary<(int, int), int>();
        foreach (var ((a, b, c), n) in triangles)
        {
            for (int k = 0; k < n; k++)
            {
                Count(directed, a, b);
                Count(directed, b, c);
                Count(directed, c, a);
            }
        }
        var problems = new List<string>();
        var p = mesh.VerticesSpan;
        foreach (var ((a, b), n) in directed)
        {
            directed.TryGetValue((b, a), out int back);
            if (allowFolds ? n == back : n == 1 && back == 1) continue;
            if (problems.Count < maxReported) problems.Add($"edge {p[a]} → {p[b]}: {n} times this way, {back} the other");
            else { problems.Add("..."); break; }
        }
        return problems;
    }

    public static int TriangleCount(Mesh mesh)
    {
        int n = 0;
        for (int s = 0; s < mesh.SubMeshCount; s++) n += mesh.GetIndicesSpan(s).Length / 3;
        return n;
    }

    static (int, int, int) Canonical(int a, int b, int c)
    {
        if (a < b && a < c) return (a, b, c);
        if (b < c) return (b, c, a);
        return (c, a, b);
    }

    static void Count(Dictionary<(int, int), int> d, int a, int b)
    {
        d.TryGetValue((a, b), out int n);
        d[(a, b)] = n + 1;
    }

    static int Find(int[] parent, int i)
    {
        while (parent[i] != i)
        {
            parent[i] = parent[parent[i]];
            i = parent[i];
        }
        return i;
    }

    static void Union(int[] parent, int a, int b)
    {
        a = Find(parent, a);
        b = Find(parent, b);
        if (a != b) parent[Math.Max(a, b)] = Math.Min(a, b);
    }
}
