namespace Bumpfall.Engine.Tests;

public sealed class DrawBoundsTests
{
    // The renderer gives a draw only the contact shadows that reach its world box; a box that misses a
    // corner would drop the darkening from part of the surface.
    public static TheoryData<Matrix4x4> Placements => new()
    {
        Matrix4x4.Identity,
        Matrix4x4.CreateScale(40f, 1f, 40f) * Matrix4x4.CreateTranslation(0f, -14f, 0f),
        Matrix4x4.CreateScale(2f, 0.5f, 1f) * Matrix4x4.CreateRotationY(0.7f) * Matrix4x4.CreateTranslation(3f, 1f, -2f),
        Matrix4x4.CreateFromYawPitchRoll(0.4f, 1.1f, -0.3f) * Matrix4x4.CreateTranslation(-5f, 2f, 8f),
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void The_world_box_of_a_draw_is_the_tightest_box_round_its_turned_corners(Matrix4x4 model)
    {
        var local = new Bounds(new Vector3(0.5f, 0f, -0.25f), new Vector3(1f, 2f, 0.5f));
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < 8; i++)
        {
            var corner = local.Center + local.Extents * new Vector3((i & 1) == 0 ? -1 : 1, (i & 2) == 0 ? -1 : 1, (i & 4) == 0 ? -1 : 1);
            var p = Vector3.Transform(corner, model);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        var world = RaylibRenderer.WorldBounds(local, model);
        Approx.Near(min, world.Min);
        Approx.Near(max, world.Max);
    }
}
