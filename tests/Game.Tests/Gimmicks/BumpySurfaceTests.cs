/*
 * Checks the bumpy floor, a square grid whose cells are low pyramids, both as a generated mesh and
 * as a collider in the physics world. The static generators are tested for counts, winding,
 * normals and index format, for the full square and for the version cut to a circle. Two tests go
 * through the component instead: one lets the first frame hand the mesh to a collider, the other
 * fills the fields from JSON and calls GenerateMesh.
 */
namespace Bumpfall.Game.Tests.Gimmicks;

public sealed class BumpySurfaceTests : EngineTest
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Before_the_first_frame_the_mesh_collider_gets_the_surface(bool hasCollider)
    {
        var floor = new SceneObject("floor");
        var existing = hasCollider ? floor.AddComponent<MeshCollider>() : null;
        floor.AddComponent<BumpySurface>().Setup(false, 4f, 2, 0.5f);
        // Holds in both cases: there is either no collider yet or one without a mesh, so the
        // surface can only come from the frame below.
        Assert.Null(floor.GetComponent<MeshCollider>()?.SharedMesh);

        FrameLoop.RunFrame(1 / 60f);

        var colliders = new List<MeshCollider>();
        floor.GetComponents(colliders);
        // An existing collider is reused; a second one is never added beside it.
        var collider = Assert.Single(colliders);
        if (existing != null) Assert.Same(existing, collider);
        Assert.NotNull(collider.SharedMesh);
        Assert.Equal(13, collider.SharedMesh!.VertexCount);
        // A convex hull would fill the valleys between the bumps.
        Assert.False(collider.Convex);
        // The physics world sees the bumps: high beside an apex, low beside a grid corner. (Rays
        // exactly through a vertex slip between the triangles, so these stay off them.)
        Assert.True(Physics.Raycast(new Vector3(-1.2f, 5, -0.9f), -Vector3.UnitY, out RaycastHit nearApex));
        // Apexes lie at x and z of ±1 with height 0.5. The ray is 0.2 off the nearest on its
        // longer axis, and the side falls linearly over 1 m: 0.5 × 0.8 = 0.4.
        Assert.Equal(0.4f, nearApex.Point.Y, 3);
        Assert.True(Physics.Raycast(new Vector3(0.05f, 5, 0.02f), -Vector3.UnitY, out RaycastHit nearCorner));
        Assert.Equal(0.01f, nearCorner.Point.Y, 3);
        Assert.Same(collider, nearCorner.Collider);
    }

    /// <summary>
    /// A grid of n cells a side has (n+1)² corners and n² apexes, so n = 5 gives 36 + 25 = 61, and
    /// 4n² = 100 triangles. The circle keeps all vertices but drops triangles: at n = 4 the nine
    /// inner corners have 12 edges between them, each used by two cells, which makes 24.
    /// </summary>
    [Theory]
    [InlineData(false, 1, 5, 4)]
    [InlineData(false, 2, 13, 16)]
    [InlineData(false, 5, 61, 100)]
    [InlineData(true, 1, 5, 0)]
    [InlineData(true, 2, 13, 0)]
    [InlineData(true, 4, 41, 24)]
    public void Grid_counts(bool circle, int division, int vertices, int triangles)
    {
        var mesh = circle
            ? BumpySurface.GenerateMeshBasedRectangleInCircle(1f, division, 0.5f)
            : BumpySurface.GenerateMeshBasedRectangle(2f, division, 0.5f);
        Assert.Equal(vertices, mesh.VertexCount);
        Assert.Equal(triangles * 3, mesh.GetIndicesSpan(0).Length);
        Assert.Equal(1, mesh.SubMeshCount);
        Assert.Equal(IndexFormat.UInt32, mesh.IndexFormat);
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(-0.5f)]
    public void One_cell_is_a_pyramid_over_the_square(float height)
    {
        var mesh = BumpySurface.GenerateMeshBasedRectangle(2f, 1, height);
        // Corners run along x first, then z, and the apexes come after all corners.
        Assert.Equal([new(-1, 0, -1), new(1, 0, -1), new(-1, 0, 1), new(1, 0, 1), new(0, height, 0)], mesh.Vertices);
        Assert.Equal([0, 4, 1, 1, 4, 3, 3, 4, 2, 2, 4, 0], mesh.GetTriangles(0));
        // Bumps and pits alike face upwards, and the normals follow the faces.
        var p = mesh.Vertices;
        var t = mesh.GetTriangles(0);
        // The winding is independent of the height: for triangle 0, 4, 1 the cross product is (0,
        // 2, −2h), whose Y stays positive for a pit too.
        for (int k = 0; k < t.Length; k += 3) Assert.True(Vector3.Cross(p[t[k + 1]] - p[t[k]], p[t[k + 2]] - p[t[k]]).Y > 0);
        // The sideways leans of the four faces cancel out at the apex.
        Assert.Equal(Vector3.UnitY, mesh.Normals[4]);
        Assert.Equal(MathF.Min(0, height), mesh.Bounds.Min.Y);
    }

    [Fact]
    public void The_circle_keeps_only_sides_whose_corners_are_inside()
    {
        var mesh = BumpySurface.GenerateMeshBasedRectangleInCircle(1f, 4, 0.2f);
        var p = mesh.Vertices;
        var t = mesh.GetTriangles(0);
        for (int k = 0; k < t.Length; k += 3)
        {
            // Corners are the first and last of each triangle, the apex in the middle.
            Assert.True(new Vector2(p[t[k]].X, p[t[k]].Z).LengthSquared() < 1f);
            Assert.True(new Vector2(p[t[k + 2]].X, p[t[k + 2]].Z).LengthSquared() < 1f);
            Assert.Equal(0.2f, p[t[k + 1]].Y);
        }
    }

    [Fact]
    public void A_large_grid_needs_and_has_32_bit_indices()
    {
        var mesh = BumpySurface.GenerateMeshBasedRectangle(10f, 200, 0.1f);
        Assert.Equal(201 * 201 + 200 * 200, mesh.VertexCount);
        Assert.Equal(IndexFormat.UInt32, mesh.IndexFormat);
        // The last index is 80400, beyond the 65535 that 16 bits can hold, where it would wrap to
        // 14864.
        Assert.Equal(mesh.VertexCount - 1, mesh.GetTriangles(0).Max());
    }

    [Fact]
    public void The_component_takes_its_shape_from_its_fields()
    {
        var surface = new SceneObject("floor").AddComponent<BumpySurface>();
        // The keys must match the component's field names. A plain square of this division would
        // have 64 triangles, so the 24 below shows that the circle flag arrived.
        JsonRecord.FromJsonOverwrite("{ \"circle\": true, \"size\": 2, \"division\": 4, \"height\": 0.3 }", surface);
        var mesh = surface.GenerateMesh();
        Assert.Equal(41, mesh.VertexCount);
        Assert.Equal(24 * 3, mesh.GetIndicesSpan(0).Length);
        Assert.Equal(0.3f, mesh.Bounds.Max.Y, 5);
    }

    [Fact]
    public void A_division_below_one_builds_one_cell()
    {
        var mesh = BumpySurface.GenerateMeshBasedRectangle(2f, 0, 0.5f);
        Assert.Equal(5, mesh.VertexCount);
    }
}
