/*
 * Runs the cut's outline search and triangulation beside slow reference versions and demands the
 * same result at each step. For each mesh the theory draws random planes and hands the mesh, and
 * then each non-empty piece of it, to Compare. Compare fills two equal makers per side, sends one
 * through ConnectEdges and Triangulation and the other through PlainConnectEdges and
 * PlainTriangulation, and compares outlines, messages and indices. Both makers of a side must go
 * through the same steps in the same order, since new vertices are told apart by their index. The
 * log capture is shared too, so it is emptied before each run and copied before the next.
 */
using Bumpfall.Game.Tests.Support;

namespace Bumpfall.Game.Tests.Gimmicks;

/// <summary>
/// The fast outline search and ear clipping against plain copies of the scan-every-edge and
/// test-every-point versions: same outlines in the same vertex order, same triangles in the same
/// order, same warnings, over many planes and over pieces of pieces.
/// </summary>
public sealed class MeshCutZOutlineTests : IDisposable
{
    readonly LogCapture log = new();

    public void Dispose() => log.Dispose();

    static Mesh Load(string name) => name switch
    {
        "cube" => Primitives.Cube(),
        "sphere" => Primitives.Sphere(44, 24),
        "exact sphere" => TestMeshes.Exact(Primitives.Sphere()),
        "L-prism" => TestMeshes.LPrism(),
        "two cubes" => TestMeshes.TwoCubes(),
        "two submeshes" => TestMeshes.CubeWithTwoSubmeshes(),
        "open sheet" => Primitives.Plane(),
        _ => ObjReader.Load(name),
    };

    public static TheoryData<string, int> Meshes => new()
    {
        { "cube", 200 },
        { "sphere", 120 },
        { "exact sphere", 120 },
        { "L-prism", 200 },
        { "two cubes", 120 },
        { "two submeshes", 80 },
        { "open sheet", 80 },
        { "spot_low_resolution.obj", 60 },
        { "fish_low_resolution.obj", 60 },
        { "torus.obj", 60 },
        { "skull_low_resolution.obj", 20 },
        { "scorpion_low_resolution.obj", 20 },
    };

    [Theory]
    [MemberData(nameof(Meshes))]
    public void Outlines_and_cut_faces_match_the_plain_scans(string name, int planeCount)
    {
        var mesh = Load(name);
        // One generator serves the planes for the mesh and for its pieces, so a given plane
        // depends on all the draws before it. Changing the number of draws anywhere changes the
        // later planes of the row.
        var rnd = new Random(name.Length * 7919 + planeCount);
        // Planes that miss the mesh add 0, so the final check stops a row from passing without
        // having compared anything.
        int compared = 0;
        for (int n = 0; n < planeCount; n++)
        {
            var plane = RandomPlane(mesh, rnd);
            compared += Compare(mesh, plane, $"{name}, plane {n}");
            // A piece of a piece: its outlines run across the earlier cut face.
            MeshCutZ.Cut(mesh, plane, mesh.SubMeshCount, out var front, out var back);
            foreach (var piece in new[] { front, back })
            {
                // An empty piece has no vertex for RandomPlane to pick: rnd.Next(0) gives 0, and
                // p[0] on an empty span throws.
                if (piece.VertexCount == 0) continue;
                compared += Compare(piece, RandomPlane(piece, rnd), $"{name}, plane {n}, piece");
            }
        }
        Assert.True(compared > 0, $"{name}: no plane crossed the mesh");
    }

    // Coordinate planes through a vertex, planes through a vertex and random planes through the bounds.
    static Plane RandomPlane(Mesh mesh, Random rnd)
    {
        var p = mesh.VerticesSpan;
        var bounds = mesh.Bounds;
        int kind = rnd.Next(3);
        // The added 1e-4 keeps the vector from being zero when all three draws are exactly 0.5,
        // which Normalize would turn into NaN.
        Vector3 normal = kind == 0
            ? (rnd.Next(3) switch { 0 => Vector3.UnitX, 1 => Vector3.UnitY, _ => Vector3.UnitZ })
            : Vector3.Normalize(new Vector3(rnd.NextSingle() - 0.5f, rnd.NextSingle() - 0.5f, rnd.NextSingle() - 0.5f) + new Vector3(1e-4f));
        Vector3 point = kind < 2
            ? p[rnd.Next(p.Length)]
            : bounds.Min + (bounds.Max - bounds.Min) * new Vector3(rnd.NextSingle(), rnd.NextSingle(), rnd.NextSingle());
        return new Plane(normal, -Vector3.Dot(normal, point));
    }

    /// <summary>Runs both closings of both halves side by side; returns how many halves had cut edges.</summary>
    int Compare(Mesh mesh, Plane plane, string what)
    {
        using var buffer = new MeshCutZ.MeshBuffer(mesh);
        using var analysis = MeshCutZ.AnalyzeMesh(buffer, plane);
        if (analysis.CountEdges == 0) return 0;
        // One past the last existing submesh, so the cut-face indices stay apart from the mesh's
        // own triangles and can be compared alone.
        int cutFace = mesh.SubMeshCount;
        using var frontFast = Maker(buffer, analysis, cutFace, analysis.MaxVertexCountFront);
        using var backFast = Maker(buffer, analysis, cutFace, analysis.MaxVertexCountBack);
        using var frontPlain = Maker(buffer, analysis, cutFace, analysis.MaxVertexCountFront);
        using var backPlain = Maker(buffer, analysis, cutFace, analysis.MaxVertexCountBack);
        // One edge list per side serves both versions. The plain makers are filled by the same
        // copying step, so the vertex indices in these edges are valid for them as well, and the
        // edges from the second copy are thrown away.
        var edgesFront = new MeshCutZ.Edge[analysis.CountEdges];
        var edgesBack = new MeshCutZ.Edge[analysis.CountEdges];
        MeshCutZ.CopyFaces(buffer, analysis, frontFast, backFast, edgesFront, edgesBack);
        MeshCutZ.CopyFaces(buffer, analysis, frontPlain, backPlain, new MeshCutZ.Edge[analysis.CountEdges], new MeshCutZ.Edge[analysis.CountEdges]);

        // Each half's cut face looks out of that half: against the plane's normal for the front,
        // along it for the back.
        foreach (var (fast, plain, edges, normal, side) in new[]
        {
            (frontFast, frontPlain, edgesFront, -plane.Normal, "front"),
            (backFast, backPlain, edgesBack, plane.Normal, "back"),
        })
        {
            string where = $"{what}, {side}";
            // Outlines hold fresh copies; the tangent slot tells which vertex each one copies.
            for (int j = 0; j < fast.vertexCount; j++) fast.tangents[j] = plain.tangents[j] = new Vector4(j, 0, 0, 0);
            // A worker's message still queued would otherwise arrive inside the first scan's log.
            Log.DeliverPending();
            log.Messages.Clear();
            var outlines = MeshCutZ.ConnectEdges(fast, edges, analysis.CountEdges);
            // Has to be a copy, because the same message list is cleared for the plain run on the
            // next line.
            var fastLog = log.Messages.ToList();
            log.Messages.Clear();
            var expected = Sources(plain, PlainConnectEdges(plain, edges, analysis.CountEdges));
            var actual = Sources(fast, outlines);
            Assert.True(Same(expected, actual), $"{where}: outlines differ\nplain {Show(expected)}\nfast  {Show(actual)}");
            Assert.True(fastLog.SequenceEqual(log.Messages), $"{where}: warnings differ");
            // The loop below uses the fast outlines' indices on the plain maker too. That holds
            // only if both sides cloned the same vertices in the same order, which this count and
            // the outline check establish together.
            Assert.Equal(plain.vertexCount, fast.vertexCount);

            // The triangulation of each outline, on the same projected points.
            foreach (var outline in outlines)
            {
                Log.DeliverPending();
                log.Messages.Clear();
                MeshCutZ.Triangulation(Project(fast, outline, normal), fast, cutFace);
                fastLog = log.Messages.ToList();
                log.Messages.Clear();
                // Gets a projection of its own, as clipping removes points from the list it is
                // given.
                PlainTriangulation(Project(plain, outline, normal), plain, cutFace);
                Assert.True(fastLog.SequenceEqual(log.Messages), $"{where}: triangulation messages differ");
            }
            // Compares the index order as well as the set of triangles, once all outlines of the
            // side are done. Only the first indexCounts entries of each array take part.
            Assert.True(fast.indicesList[cutFace].AsSpan(0, fast.indexCounts[cutFace]).SequenceEqual(plain.indicesList[cutFace].AsSpan(0, plain.indexCounts[cutFace])),
                $"{where}: cut-face triangles differ");
        }
        // The plane counts once, after both sides have agreed.
        return 1;
    }

    static MeshCutZ.MeshMaker Maker(MeshCutZ.MeshBuffer buffer, MeshCutZ.MeshAnalysis analysis, int cutFace, int vertices) =>
        new(buffer, cutFace, vertices, analysis.CountEdges, analysis.CountEdgesSubMesh);

    // The projection of the cut-face closing, without the uv it also writes.
    static List<MeshCutZ.Vertex2D> Project(MeshCutZ.MeshMaker maker, List<int> outline, Vector3 normal)
    {
        // The first outline point is the origin, the first edge gives the x axis, and normal × x
        // gives the y axis. With normal (0, 1, 0), p0 at the origin and a second point (1, 0, 0),
        // the y axis is (0, 0, -1) and the point (1, 0, 1) lands on (1, -1). If the first two
        // points are no more than 1e-5 apart both axes are zero, and every point lands on (0, 0).
        // The outline needs at least two points.
        Vector3 p0 = maker.positions[outline[0]];
        Vector3 d = maker.positions[outline[1]] - p0;
        Vector3 axisX = d.Length() > 1e-5f ? d / d.Length() : Vector3.Zero;
        Vector3 axisY = Vector3.Cross(normal, axisX);
        var list = new List<MeshCutZ.Vertex2D>();
        foreach (int j in outline)
        {
            Vector3 q = maker.positions[j] - p0;
            list.Add(new MeshCutZ.Vertex2D(j, new Vector2(Vector3.Dot(q, axisX), Vector3.Dot(q, axisY))));
        }
        return list;
    }

    /// <summary>
    /// Turns clone indices back into the indices of the vertices they were copied from, by way of
    /// the number stored in the tangent. A float holds integers exactly up to 2^24, so the cast
    /// loses nothing below that.
    /// </summary>
    static List<List<int>> Sources(MeshCutZ.MeshMaker maker, List<List<int>> outlines) =>
        outlines.Select(o => o.Select(j => (int)maker.tangents[j].X).ToList()).ToList();

    /// <summary>
    /// Outlines must come in the same order and start at the same vertex; a rotated but otherwise
    /// equal ring counts as different.
    /// </summary>
    static bool Same(List<List<int>> a, List<List<int>> b)
    {
        if (a.Count != b.Count) return false;
        for (int i = 0; i < a.Count; i++)
        {
            if (!a[i].SequenceEqual(b[i])) return false;
        }
        return true;
    }

    static string Show(List<List<int>> outlines) => string.Join(" | ", outlines.Select(o => string.Join(",", o)));

    // Every scan visits every later edge, as the outline search is written down.
    static List<List<int>> PlainConnectEdges(MeshCutZ.MeshMaker maker, MeshCutZ.Edge[] edges, int n)
    {
        var outlines = new List<List<int>>();
        var used = new bool[n];
        var p = maker.positions;
        for (int i = 0; i < n; i++)
        {
            if (used[i]) continue;
            used[i] = true;
            // Ends are matched by position and not by index, so edges join even where neighbouring
            // triangles have separate vertices at the same point.
            Vector3 head = p[edges[i].from], tail = p[edges[i].to];
            // A zero-length edge is used up without starting a chain.
            if (MeshCutZ.IsClosestPoint(head, tail)) continue;
            var chain = new List<int> { edges[i].from, edges[i].to };
            bool found;
            do
            {
                // Passes repeat until one finds nothing, since an edge may fit only after a later
                // one has been added. With 0→1, 2→3, 1→2, 3→0 the first pass skips 2→3, appends 2
                // and puts 3 in front; the second pass then takes 2→3 as the closing edge, leaving
                // the chain 3, 0, 1, 2.
                found = false;
                // Edges before i are all used by now, so the scan can begin after it.
                for (int k = i + 1; k < n; k++)
                {
                    if (used[k]) continue;
                    Vector3 from = p[edges[k].from], to = p[edges[k].to];
                    if (MeshCutZ.IsClosestPoint(from, to))
                    {
                        used[k] = true;
                        continue;
                    }
                    bool tailTo = MeshCutZ.IsClosestPoint(tail, to);
                    bool tailFrom = MeshCutZ.IsClosestPoint(tail, from);
                    bool headFrom = MeshCutZ.IsClosestPoint(head, from);
                    bool headTo = MeshCutZ.IsClosestPoint(head, to);
                    if (!tailTo && !tailFrom && !headFrom && !headTo) continue;
                    used[k] = true;
                    found = true;
                    // Matches at both ends must be tested before matches at one end. An edge from
                    // head to tail repeats the chain's direction and is dropped with a warning;
                    // one from tail to head closes the ring and adds no point, as both ends are
                    // already in the chain. After that, a second edge leaving the head or arriving
                    // at the tail is dropped with a warning, and only what remains extends the
                    // chain.
                    if (tailTo && headFrom) Log.Warning("辺重複");
                    else if (tailFrom && headTo) { }
                    else if (headFrom) Log.Warning("分岐がある");
                    else if (tailTo) Log.Warning("合流がある");
                    else if (headTo)
                    {
                        chain.Insert(0, edges[k].from);
                        head = from;
                    }
                    else
                    {
                        chain.Add(edges[k].to);
                        tail = to;
                    }
                }
            }
            while (found);
            // Fewer than three points make no triangle. The edges stay used, and no vertices are
            // cloned for them.
            if (chain.Count < 3) continue;
            for (int c = 0; c < chain.Count; c++) chain[c] = maker.CloneVertex(chain[c]);
            outlines.Add(chain);
        }
        return outlines;
    }

    // Ear clipping that tests every other point with the three cross products in full.
    static void PlainTriangulation(List<MeshCutZ.Vertex2D> v, MeshCutZ.MeshMaker maker, int submesh)
    {
        int size = v.Count;
        int start = MeshCutZ.FindMostFarPoint(v);
        // The turn at the starting corner stands for the winding of the whole outline, and corners
        // turning the other way are reflex. If it is zero, no corner is treated as reflex.
        float reference = MeshCutZ.Cross2D(v[(start - 1 + size) % size].pos - v[start].pos, v[(start + 1) % size].pos - v[start].pos);
        while (size >= 4)
        {
            int idx = start, prev, next;
            while (true)
            {
                // Adding size before the remainder keeps the index from going negative: idx 0 with
                // size 5 gives 4.
                prev = (size - 1 + idx) % size;
                next = (idx + 1) % size;
                float cross = MeshCutZ.Cross2D(v[prev].pos - v[idx].pos, v[next].pos - v[idx].pos);
                bool reflex = (reference < 0f && cross > 0f) || (reference > 0f && cross < 0f);
                if (!reflex && !PlainContains(v, prev, idx, next)) break;
                // Back at the starting corner without finding an ear. The triangles added so far
                // stay, and the rest of the outline is left unfilled.
                if (next == start)
                {
                    Log.Error("Triangulation failed");
                    return;
                }
                idx = next;
            }
            maker.AddTriangle(v[prev].index, v[idx].index, v[next].index, submesh);
            v.RemoveAt(idx);
            size = v.Count;
            // After the removal idx already names the old next corner, so the search resumes one
            // beyond it. Removing 2 from six points makes start 3, which was corner 4 before. The
            // triangle order depends on this step.
            start = (idx + 1) % size;
        }
        if (size == 3) maker.AddTriangle(v[0].index, v[1].index, v[2].index, submesh);
    }

    /// <summary>
    /// Strict on purpose of the signs: a point on an edge or on a corner gives a zero product and
    /// does not count as inside, so repeated positions in the outline do not block an ear.
    /// Accepting all negative or all positive makes it work for either winding.
    /// </summary>
    static bool PlainContains(List<MeshCutZ.Vertex2D> v, int i0, int i1, int i2)
    {
        Vector2 a = v[i0].pos, b = v[i1].pos, c = v[i2].pos;
        for (int j = 0; j < v.Count; j++)
        {
            if (j == i0 || j == i1 || j == i2) continue;
            Vector2 pt = v[j].pos;
            float s1 = MeshCutZ.Cross2D(a - c, pt - c), s2 = MeshCutZ.Cross2D(b - a, pt - a), s3 = MeshCutZ.Cross2D(c - b, pt - b);
            if ((s1 < 0f && s2 < 0f && s3 < 0f) || (s1 > 0f && s2 > 0f && s3 > 0f)) return true;
        }
        return false;
    }
}
