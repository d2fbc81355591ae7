namespace Bumpfall.Engine.Tests;

public sealed class GpuMeshFacingTests
{
    // The island look draws its top and its sides with separate programs, run by run: a run must hold
    // only triangles that the shader's per-pixel test would put on that side everywhere inside them.
    static Vector3[] CornerNormals(Mesh mesh)
    {
        var normals = mesh.NormalsSpan;
        var idx = mesh.GetIndicesSpan(0);
        var corners = new Vector3[idx.Length];
        for (int i = 0; i < idx.Length; i++) corners[i] = normals[idx[i]];
        return corners;
    }

    [Fact]
    public void A_box_splits_into_its_top_face_and_the_faces_round_it_in_drawing_order()
    {
        var runs = GpuMesh.FaceRunsOf(CornerNormals(Primitives.Cube()), start: 30);

        // Faces +x, -x, +y, -y, +z, -z, two triangles each; the runs start where the submesh does.
        Assert.Equal(
            [new(30, 12, GpuMesh.Facing.Other), new(42, 6, GpuMesh.Facing.Up), new(48, 18, GpuMesh.Facing.Other)],
            runs);
    }

    [Theory]
    [InlineData(0.9f, 0.9f, 0.9f, "Up")]
    [InlineData(0.1f, -1f, 0.4f, "Other")]
    // One corner up and one not: the per-pixel test changes its answer inside the triangle.
    [InlineData(0.9f, 0.1f, 0.9f, "Mixed")]
    // On the threshold, interpolation could round either way.
    [InlineData(0.5f, 0.5f, 0.5f, "Mixed")]
    public void A_triangle_takes_a_side_only_when_all_its_corners_are_clearly_on_it(float y0, float y1, float y2, string facing)
    {
        var expected = Enum.Parse<GpuMesh.Facing>(facing);
        Vector3[] corners = [Normal(y0), Normal(y1), Normal(y2)];

        Assert.Equal([new GpuMesh.FaceRun(0, 3, expected)], GpuMesh.FaceRunsOf(corners, 0));

        static Vector3 Normal(float y) => new(MathF.Sqrt(1f - y * y), y, 0f);
    }

    [Fact]
    public void A_round_mesh_keeps_the_band_where_facing_turns_for_the_per_pixel_choice()
    {
        var runs = GpuMesh.FaceRunsOf(CornerNormals(Primitives.Sphere()), 0);

        Assert.Equal([GpuMesh.Facing.Up, GpuMesh.Facing.Mixed, GpuMesh.Facing.Other], runs.Select(r => r.Facing));
        Assert.Equal(CornerNormals(Primitives.Sphere()).Length, runs.Sum(r => r.Count));
    }

    [Fact]
    public void A_mesh_whose_facing_changes_often_draws_whole()
    {
        // Up and down in turn, a triangle each: one draw per triangle would cost more than the choice saves.
        var corners = Enumerable.Range(0, 8 * 3).Select(i => i / 3 % 2 == 0 ? Vector3.UnitY : -Vector3.UnitY).ToArray();

        Assert.Empty(GpuMesh.FaceRunsOf(corners, 0));
    }
}
