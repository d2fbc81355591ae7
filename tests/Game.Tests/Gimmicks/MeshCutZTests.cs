/*
 * Checks the mesh cut on small shapes whose counts, areas and volumes can be worked out by hand.
 * Most tests call MeshCutZ.Cut and measure the halves with Area, DistinctIndices and AssertClosed.
 * Others drive single steps directly: AnalyzeMesh, the growth of MeshMaker, ConnectEdges and
 * Triangulation, the last two on points supplied by MakerWith. The expected numbers rest on one
 * rule, that a vertex at distance zero from the plane belongs to the back. xUnit creates a new
 * instance for each test case, so each one starts with its own log capture.
 */
using Bumpfall.Game.Tests.Support;

namespace Bumpfall.Game.Tests.Gimmicks;

public sealed class MeshCutZTests : IDisposable
{
    readonly LogCapture log = new();

    public void Dispose() => log.Dispose();

    static Plane PlaneThrough(Vector3 normal, Vector3 point)
    {
        // The offset must be computed from the normalised vector, or the plane would miss the
        // point. The normal must not be zero, as that would give NaN.
        normal = Vector3.Normalize(normal);
        return new Plane(normal, -Vector3.Dot(normal, point));
    }

    /// <summary>
    /// Adds up half the length of each cross product. The sign is lost, so winding has no effect
    /// here and overlapping triangles count twice.
    /// </summary>
    static float Area(Mesh mesh, int submesh)
    {
        var p = mesh.VerticesSpan;
        var t = mesh.GetIndicesSpan(submesh);
        float area = 0;
        for (int i = 0; i + 2 < t.Length; i += 3) area += Vector3.Cross(p[t[i + 1]] - p[t[i]], p[t[i + 2]] - p[t[i]]).Length() / 2;
        return area;
    }

    static void AssertClosed(Mesh mesh, string what)
    {
        var problems = MeshChecks.ClosedSurfaceProblems(mesh);
        Assert.True(problems.Count == 0, $"{what} is not closed: {string.Join("; ", problems)}");
    }

    /// <summary>
    /// Counts the vertices that the submesh refers to, not those of the whole mesh.
    /// </summary>
    static int DistinctIndices(Mesh mesh, int submesh) => mesh.GetTriangles(submesh).Distinct().Count();

    /// <summary>
    /// The cube has 24 vertices and 12 triangles, with y from -0.5 to 0.5. At d = 0 the upper 12
    /// vertices are in front, the two top triangles are whole in front, the two bottom ones behind,
    /// and the 8 side triangles give one edge each. At d = -0.5 the top lies on the plane and
    /// counts as behind, so nothing is cut. At d = 0.5 only the bottom lies on the plane, which
    /// gives the same counts as d = 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 12, 12, 8, 2, 2)]
    [InlineData(-0.5f, 0, 24, 0, 0, 12)]
    [InlineData(0.5f, 12, 12, 8, 2, 2)]
    [InlineData(0.6f, 24, 0, 0, 12, 0)]
    public void The_analysis_counts_vertices_on_the_plane_as_behind(float d, int frontVertices, int backVertices, int edges, int frontFaces, int backFaces)
    {
        using var buffer = new MeshCutZ.MeshBuffer(Primitives.Cube());
        using var analysis = MeshCutZ.AnalyzeMesh(buffer, new Plane(Vector3.UnitY, d));
        Assert.Equal(frontVertices, analysis.CountFrontVertices);
        Assert.Equal(backVertices, analysis.CountBackVertices);
        Assert.Equal(edges, analysis.CountEdges);
        Assert.Equal([edges], analysis.CountEdgesSubMesh);
        Assert.Equal(frontFaces, analysis.CountFrontFaces);
        Assert.Equal(backFaces, analysis.CountBackFaces);
        // The upper bound allows three new vertices per cut edge, so at d = 0 each side gets 12 +
        // 3 · 8 = 36.
        Assert.Equal(frontVertices + 3 * edges, analysis.MaxVertexCountFront);
        Assert.Equal(backVertices + 3 * edges, analysis.MaxVertexCountBack);
    }

    [Fact]
    public void The_unit_cube_through_its_centre_gives_two_closed_halves_with_an_eight_vertex_cut_face()
    {
        MeshCutZ.Cut(Primitives.Cube(), new Plane(Vector3.UnitY, 0), 1, out var front, out var back);

        foreach (var (half, faceNormal, name) in new[] { (front, -Vector3.UnitY, "front"), (back, Vector3.UnitY, "back") })
        {
            Assert.Equal(2, half.SubMeshCount);
            // Each of the four sides contributes two edges, giving an outline of 8 points.
            // Clipping it takes 8 - 2 = 6 triangles, or 18 indices.
            Assert.Equal(18, half.GetIndicesSpan(1).Length);
            Assert.Equal(8, DistinctIndices(half, 1));
            Assert.Equal(1f, Area(half, 1), 5);
            AssertClosed(half, name);
            Assert.Equal(0.5, MeshChecks.SignedVolume(half), 5);
            var normals = half.NormalsSpan;
            foreach (int i in half.GetTriangles(1)) Assert.Equal(faceNormal, normals[i]);
            // Every cut-face triangle with an area looks out of its half.
            var p = half.VerticesSpan;
            var t = half.GetTriangles(1);
            for (int k = 0; k < t.Length; k += 3)
            {
                Vector3 n = Vector3.Cross(p[t[k + 1]] - p[t[k]], p[t[k + 2]] - p[t[k]]);
                // Triangles between points on one straight side have no area and so no direction
                // to test; the limit leaves them out.
                if (n.LengthSquared() > 1e-12f) Assert.True(Vector3.Dot(n, faceNormal) > 0, $"{name} cut-face triangle {k / 3} faces inwards");
            }
        }
        Assert.All(front.VerticesSpan.ToArray(), v => Assert.True(v.Y >= -1e-6f));
        Assert.All(back.VerticesSpan.ToArray(), v => Assert.True(v.Y <= 1e-6f));
        Assert.Empty(log.Messages);
    }

    [Fact]
    public void Vertices_on_the_plane_count_as_behind_and_leave_no_degenerate_outline()
    {
        // Through two opposite vertical edges of the cube: four vertices lie exactly on the plane.
        var plane = PlaneThrough(new Vector3(1, 0, -1), new Vector3(0.5f, 0, 0.5f));
        MeshCutZ.Cut(Primitives.Cube(), plane, 1, out var front, out var back);

        foreach (var (half, name) in new[] { (front, "front"), (back, "back") })
        {
            AssertClosed(half, name);
            Assert.Equal(0.5, MeshChecks.SignedVolume(half), 4);
            // The diagonal section is a rectangle, 1 high and √2 wide.
            Assert.Equal(MathF.Sqrt(2), Area(half, 1), 4);
        }
        Assert.Empty(log.Messages);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void A_plane_touching_one_corner_builds_no_cut_face(float side)
    {
        var corner = new Vector3(0.5f, 0.5f, 0.5f);
        // side 1: the cube lies behind; side −1: in front, and the corner's triangles are mixed.
        var plane = PlaneThrough(side * Vector3.One, corner);
        var cube = Primitives.Cube();
        MeshCutZ.Cut(cube, plane, 1, out var front, out var back);

        // The half that should keep the whole cube changes with the side, so both cases can share
        // the checks below.
        var (full, thin) = side > 0 ? (back, front) : (front, back);
        Assert.Equal(1.0, MeshChecks.SignedVolume(full), 5);
        AssertClosed(full, "the full half");
        Assert.Equal(0, full.GetIndicesSpan(1).Length);
        Assert.Equal(0, thin.GetIndicesSpan(1).Length);
        Assert.Equal(0f, Area(thin, 0), 6);
        // With side 1 no vertex is in front, so the front half is empty and all 12 triangles go to
        // the back whole. With side -1 the touched corner alone counts as behind, and the back
        // half receives triangles that have shrunk to that corner: they exist but have no area.
        if (side > 0)
        {
            Assert.Equal(0, thin.VertexCount);
            Assert.Equal(12, MeshChecks.TriangleCount(full));
        }
        else
        {
            Assert.True(thin.VertexCount > 0);
            Assert.True(MeshChecks.TriangleCount(thin) > 0);
        }
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void A_plane_that_misses_leaves_one_half_whole_and_the_other_empty_with_every_submesh(float side)
    {
        var mesh = TestMeshes.CubeWithTwoSubmeshes();
        // With d = 2 every vertex has a positive distance and is in front; with d = -2 all are
        // behind.
        MeshCutZ.Cut(mesh, new Plane(Vector3.UnitY, side * 2f), 3, out var front, out var back);

        var (full, empty) = side > 0 ? (front, back) : (back, front);
        // Cut-face index 3 asks for submeshes 0 to 3 in both halves, even though the mesh has only
        // 0 and 1 and no cut face arises. Index 2 is an empty gap.
        Assert.Equal(4, full.SubMeshCount);
        Assert.Equal(4, empty.SubMeshCount);
        Assert.Equal(0, empty.VertexCount);
        Assert.Equal(0, MeshChecks.TriangleCount(empty));
        Assert.Equal(mesh.GetTriangles(0).Length, full.GetIndicesSpan(0).Length);
        Assert.Equal(mesh.GetTriangles(1).Length, full.GetIndicesSpan(1).Length);
        Assert.Equal(0, full.GetIndicesSpan(2).Length);
        Assert.Equal(0, full.GetIndicesSpan(3).Length);
        Assert.Equal(24, full.VertexCount);
        Assert.Equal(1.0, MeshChecks.SignedVolume(full), 5);
    }

    [Fact]
    public void Two_disjoint_pieces_give_two_cut_faces()
    {
        MeshCutZ.Cut(TestMeshes.TwoCubes(), new Plane(Vector3.UnitY, 0), 1, out var front, out var back);
        foreach (var (half, name) in new[] { (front, "front"), (back, "back") })
        {
            // Twice the single cube's 18 indices and 8 vertices. A single outline running through
            // all 16 points would instead need 14 triangles, or 42 indices, so this also shows
            // that the two rings stay apart.
            Assert.Equal(36, half.GetIndicesSpan(1).Length);
            Assert.Equal(16, DistinctIndices(half, 1));
            Assert.Equal(2f, Area(half, 1), 5);
            AssertClosed(half, name);
            Assert.Equal(1.0, MeshChecks.SignedVolume(half), 5);
        }
    }

    /// <summary>
    /// The L is the 2 by 2 square without its upper right unit square, an area of 3. The
    /// comparisons are strict, so points on the outer border count as outside.
    /// </summary>
    static bool InsideL(Vector2 p) => p.X > 0 && p.Y > 0 && p.X < 2 && p.Y < 2 && (p.X < 1 || p.Y < 1);

    [Theory]
    [InlineData(0.5f, 1f)]
    [InlineData(0.25f, -1f)]
    public void An_L_shaped_cross_section_is_triangulated_inside_its_outline(float z, float side)
    {
        // Both signs describe the plane at height z: with z = 0.25 and side -1 the normal is (0,
        // 0, -1) and d is 0.25. The second case exchanges front and back.
        MeshCutZ.Cut(TestMeshes.LPrism(), new Plane(side * Vector3.UnitZ, -side * z), 2, out var front, out var back);
        foreach (var (half, name) in new[] { (front, "front"), (back, "back") })
        {
            var p = half.VerticesSpan;
            var t = half.GetTriangles(2);
            Assert.NotEmpty(t);
            for (int k = 0; k < t.Length; k += 3)
            {
                // The centre exposes a triangle that bridges the notch: (2, 1), (1, 2), (1, 1) has
                // its centre at (1.33, 1.33), which InsideL rejects.
                Vector3 c = (p[t[k]] + p[t[k + 1]] + p[t[k + 2]]) / 3;
                Assert.Equal(z, c.Z, 5);
                float area = Vector3.Cross(p[t[k + 1]] - p[t[k]], p[t[k + 2]] - p[t[k]]).Length() / 2;
                // A triangle without area can have its centre on the outline itself, where the
                // strict test would fail, so it is skipped.
                if (area > 1e-6f) Assert.True(InsideL(new Vector2(c.X, c.Y)), $"{name}: triangle {k / 3} with centre {c} lies outside the L");
            }
            Assert.Equal(3f, Area(half, 2), 4);
            AssertClosed(half, name);
        }
        Assert.Equal(3.0, MeshChecks.SignedVolume(front) + MeshChecks.SignedVolume(back), 4);
    }

    [Fact]
    public void A_cut_face_index_of_an_existing_submesh_appends_after_its_own_triangles()
    {
        var mesh = TestMeshes.CubeWithTwoSubmeshes();
        var plane = new Plane(Vector3.UnitY, 0);
        MeshCutZ.Cut(mesh, plane, 0, out var front, out _);
        // The same cut with an unused index serves as the reference, since it keeps the sides of
        // submesh 0 and the cut face in separate submeshes. Their lengths tell where the merged
        // list should change from one to the other.
        MeshCutZ.Cut(mesh, plane, 5, out var separate, out _);

        Assert.Equal(2, front.SubMeshCount);
        Assert.Equal(6, separate.SubMeshCount);
        int own = separate.GetIndicesSpan(0).Length;
        var merged = front.GetTriangles(0);
        Assert.Equal(own + separate.GetIndicesSpan(5).Length, merged.Length);
        var p = front.VerticesSpan;
        var n = front.NormalsSpan;
        // The first triangles are the submesh's own sides, the rest the cut face on y = 0.
        for (int k = 0; k < merged.Length; k++)
        {
            // Checked in both directions: vertices before the boundary must not look like cut-face
            // vertices, and those after it must. Side vertices may also lie on y = 0, so the
            // normal is needed to tell them apart.
            bool cutFace = k >= own;
            Assert.Equal(cutFace, n[merged[k]] == -Vector3.UnitY && MathF.Abs(p[merged[k]].Y) < 1e-6f);
        }
        Assert.Equal(separate.GetIndicesSpan(1).Length, front.GetIndicesSpan(1).Length);
        AssertClosed(front, "front");
    }

    [Fact]
    public void A_mesh_without_tangents_fails_with_the_out_of_range_error_and_no_meshes()
    {
        var mesh = new Mesh();
        var cube = Primitives.Cube();
        mesh.SetVertices(cube.Vertices);
        mesh.SetUvs(cube.Uv);
        mesh.SetNormals(cube.Normals);
        mesh.SetTriangles(cube.Triangles, 0);
        // An out argument writes straight into this variable, so if it is still null afterwards,
        // the cut threw before assigning a mesh to it.
        Mesh? front = null;
        Assert.Throws<IndexOutOfRangeException>(() => MeshCutZ.Cut(mesh, new Plane(Vector3.UnitY, 0), 1, out front, out _));
        Assert.Null(front);
    }

    [Fact]
    public void An_open_sheet_is_cut_with_its_side_triangles_intact()
    {
        // The cut line over a flat sheet is an open, collinear outline: its cut face has no area
        // and the uv along its thin axis is not a number, and the cut goes on.
        var sheet = Primitives.Plane();
        MeshCutZ.Cut(sheet, new Plane(Vector3.UnitX, -0.05f), 1, out var front, out var back);
        Assert.Equal(100f, Area(front, 0) + Area(back, 0), 3);
        // The sheet is 10 by 10 around the origin and the plane stands at x = 0.05, so the front
        // strip is 5 - 0.05 = 4.95 wide.
        Assert.Equal(4.95f * 10f, Area(front, 0), 3);
        Assert.Equal(0f, Area(front, 1), 5);
        var uv = front.UvSpan;
        foreach (int i in front.GetTriangles(1)) Assert.False(float.IsFinite(uv[i].Y), $"uv {uv[i]}");
        Assert.Empty(log.Of(LogKind.Error));
    }

    [Fact]
    public void Vertex_arrays_grow_past_the_planned_capacity_and_keep_their_contents()
    {
        using var buffer = new MeshCutZ.MeshBuffer(Primitives.Cube());
        using var maker = new MeshCutZ.MeshMaker(buffer, 1, 1, 0, new int[buffer.subMeshCount]);
        // Read from the array itself, because the allocated length may exceed the one vertex asked
        // for.
        int capacity = maker.positions.Length;
        // Adds capacity + 1 vertices, so the last one cannot fit without growth. Each carries its
        // own index in position, uv and tangent, which would reveal a lost or misplaced element.
        // The clone then brings the count to capacity + 2.
        for (int i = 0; i <= capacity; i++) maker.AddVertex(new MeshCutZ.Vertex(new Vector3(i, 0, 0), new Vector2(i, 1), Vector3.UnitY, new Vector4(1, 0, 0, i)));
        int copy = maker.CloneVertex(3);
        Assert.Equal(capacity + 2, maker.vertexCount);
        for (int i = 0; i <= capacity; i++)
        {
            Assert.Equal(new Vector3(i, 0, 0), maker.positions[i]);
            Assert.Equal(new Vector4(1, 0, 0, i), maker.tangents[i]);
        }
        Assert.Equal(new Vector2(3, 1), maker.uvs[copy]);
    }

    /// <summary>
    /// Starts from an empty mesh, so the points get the indices 0, 1, 2 and so on in argument
    /// order, and edges can name them directly. The caller disposes the maker.
    /// </summary>
    static MeshCutZ.MeshMaker MakerWith(params Vector3[] points)
    {
        var buffer = new MeshCutZ.MeshBuffer(new Mesh());
        var maker = new MeshCutZ.MeshMaker(buffer, 0, points.Length, 8, new int[buffer.subMeshCount]);
        foreach (var p in points) maker.AddVertex(new MeshCutZ.Vertex(p, Vector2.Zero, Vector3.UnitY, Vector4.Zero));
        return maker;
    }

    /// <summary>
    /// In the branch case 0→1 starts the chain, 0→2 leaves the same head and is dropped with a
    /// warning, 1→3 extends the tail and 3→0 closes, leaving three points. In the case of separate
    /// copies, 5, 6, 7 and 4 stand for 1, 2, 3 and 0, so the ring closes only if ends are matched
    /// by position.
    /// </summary>
    public static TheoryData<string, int[], int[], string[]> ConnectCases => new()
    {
        // name, edges as from/to pairs, expected outline sizes, expected warnings
        { "square out of order", [0, 1, 2, 3, 1, 2, 3, 0], [4], [] },
        { "separate copies of shared points", [0, 1, 5, 2, 6, 3, 7, 4], [4], [] },
        { "zero-length edge dropped", [0, 1, 1, 5, 5, 2, 2, 3, 3, 0], [4], [] },
        { "duplicate of the first edge", [0, 1, 0, 1, 1, 2, 2, 0], [3], ["辺重複"] },
        { "duplicate of a later edge", [0, 1, 1, 2, 1, 2, 2, 0], [3], ["合流がある"] },
        { "branch", [0, 1, 0, 2, 1, 3, 3, 0], [3], ["分岐がある"] },
        { "lone edge leaves a hole", [0, 1], [], [] },
    };

    [Theory]
    [MemberData(nameof(ConnectCases))]
    public void Edges_join_into_outlines(string name, int[] pairs, int[] outlineSizes, string[] warnings)
    {
        // 0..3: a unit square; 4..7: copies of 0..3 closer than 1e-5.
        using var maker = MakerWith(
            new(0, 0, 0), new(1, 0, 0), new(1, 0, 1), new(0, 0, 1),
            new(0, 0, 4e-6f), new(1, 0, 3e-6f), new(1, 3e-6f, 1), new(2e-6f, 0, 1));
        var edges = new MeshCutZ.Edge[pairs.Length / 2];
        // The pairs are flattened: [0, 1, 2, 3] becomes the edges 0→1 and 2→3.
        for (int i = 0; i < edges.Length; i++) edges[i] = new MeshCutZ.Edge(pairs[2 * i], pairs[2 * i + 1]);
        // Taken before the call so that the growth can be set against the outline sizes. The lone
        // edge must add no vertices at all.
        int before = maker.vertexCount;

        var outlines = MeshCutZ.ConnectEdges(maker, edges, edges.Length);

        Assert.Equal(outlineSizes, outlines.Select(o => o.Count).ToArray());
        Assert.Equal(warnings, log.Of(LogKind.Warning).ToArray());
        // Each outline vertex is a fresh copy.
        Assert.Equal(before + outlineSizes.Sum(), maker.vertexCount);
        Assert.All(outlines.SelectMany(o => o), i => Assert.True(i >= before, name));
    }

    [Fact]
    public void A_tangled_outline_that_cannot_be_clipped_is_reported_and_left_open()
    {
        // The clipping works on the 2D points in the list below; the maker only needs five
        // vertices for the indices to refer to, so their positions can all be zero.
        using var maker = MakerWith(Vector3.Zero, Vector3.Zero, Vector3.Zero, Vector3.Zero, Vector3.Zero);
        // Self-crossing: after the first ear every corner is reflex or holds another point.
        var tangled = new List<MeshCutZ.Vertex2D>
        {
            new(0, new(0, 0)), new(1, new(-4, 1)), new(2, new(-1, 0)), new(3, new(-1, 1)), new(4, new(0, 4)),
        };
        MeshCutZ.Triangulation(tangled, maker, 0);
        Assert.Equal(["Triangulation failed"], log.Of(LogKind.Error).ToArray());
        // Five points fill completely with three triangles, or 9 indices, and the count starts at
        // zero here. Anything less shows that clipping stopped early.
        Assert.True(maker.indexCounts[0] < 9, "a failed outline stays partly open");
    }
}
