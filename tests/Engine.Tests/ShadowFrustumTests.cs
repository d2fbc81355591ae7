/*
 * Checks the light's view-projection matrix used for shadow maps in two ways: it must cover the
 * whole slice of the camera's view, and it must not shimmer as the camera moves. The first test
 * rebuilds the slice's eight corners from the field of view and projects them with the matrix. The
 * second follows one fixed world point while the camera moves and measures its shift in texels.
 */
namespace Bumpfall.Engine.Tests;

public sealed class ShadowFrustumTests : EngineTest
{
    static Camera MakeCamera(Vector3 position, Vector3 euler, float fov)
    {
        var o = new SceneObject("camera");
        o.Transform.Position = position;
        o.Transform.LocalEulerAngles = euler;
        var cam = o.AddComponent<Camera>();
        cam.FieldOfView = fov;
        return cam;
    }

    /// <summary>
    /// Divides by W, which gives coordinates where the map spans -1 to 1 on each axis.
    /// </summary>
    static Vector3 Project(Vector3 world, Matrix4x4 m)
    {
        var p = Vector4.Transform(new Vector4(world, 1f), m);
        return new Vector3(p.X, p.Y, p.Z) / p.W;
    }

    // fov, aspect, from, to, resolution, light pitch, light yaw, camera pitch, camera yaw
    public static TheoryData<float, float, float, float, int, float, float, float, float> Slices => new()
    {
        { 55f, 0.5625f, 0.1f, 64f, 1024, 52f, -30f, 20f, 0f },
        { 55f, 0.5625f, 0.1f, 64f, 512, 52f, -30f, 20f, 0f },
        { 60f, 1.78f, 0.1f, 20f, 2048, 50f, -35f, 35f, 40f },
        { 60f, 1.78f, 20f, 80f, 2048, 50f, -35f, 35f, 40f },
        { 40f, 0.5625f, 5f, 256f, 2048, 89.9f, 0f, -10f, 170f },
        { 90f, 1f, 0.3f, 30f, 512, 10f, 120f, 80f, -90f },
    };

    [Theory]
    [MemberData(nameof(Slices))]
    public void Every_corner_of_the_view_slice_and_casters_towards_the_light_land_in_the_map(
        float fov, float aspect, float from, float to, int resolution, float lightPitch, float lightYaw, float camPitch, float camYaw)
    {
        var cam = MakeCamera(new Vector3(3f, 4f, -5f), new Vector3(camPitch, camYaw, 0f), fov);
        // Turning the forward axis by yaw and pitch gives the direction the light travels, so
        // subtracting it from a point moves towards the light.
        var light = Quaternion.CreateFromYawPitchRoll(lightYaw * EngineMath.Deg2Rad, lightPitch * EngineMath.Deg2Rad, 0f);
        var dir = Vector3.Transform(Vector3.UnitZ, light);
        var m = RaylibRenderer.LightViewProj(cam, dir, from, to, aspect, resolution, out float texel, out float depth);

        // At distance d the slice reaches d * tan up and down, and that times the aspect sideways.
        // With a 90 degree field, aspect 1 and d = 30, the corners lie 30 units off the axis both
        // ways.
        float tan = MathF.Tan(fov * 0.5f * EngineMath.Deg2Rad);
        var t = cam.Transform;
        foreach (float d in new[] { from, to })
        {
            foreach (var (sx, sy) in new[] { (-1f, -1f), (-1f, 1f), (1f, -1f), (1f, 1f) })
            {
                var corner = t.Position + t.Forward * d + t.Right * (sx * d * tan * aspect) + t.Up * (sy * d * tan);
                var p = Project(corner, m);
                Assert.True(MathF.Abs(p.X) <= 1f && MathF.Abs(p.Y) <= 1f && MathF.Abs(p.Z) <= 1f, $"corner at {d} m projects to {p}");
                // A caster 50 m up the light's path from a visible point still goes into the map.
                var caster = Project(corner - dir * 50f, m);
                // Depth -1 is the near end of the map. A caster in front of it would be cut off
                // and cast no shadow on the visible point.
                Assert.True(caster.Z >= -1f, $"caster above the corner at {d} m projects to depth {caster.Z}");
            }
        }
        Assert.True(texel > 0f && depth > to - from, $"texel {texel}, depth {depth}");
    }

    [Theory]
    [InlineData(512, 0.013f)]
    [InlineData(1024, 0.37f)]
    [InlineData(2048, 0.0021f)]
    public void A_following_camera_moves_the_map_by_whole_texels_only(int resolution, float step)
    {
        var cam = MakeCamera(new Vector3(0f, 3f, -5f), new Vector3(20f, 0f, 0f), 55f);
        // The direction is tilted on all three axes, so camera movement along the world axes does
        // not line up with the map's own axes.
        var dir = Vector3.Normalize(new Vector3(-0.31f, -0.79f, 0.53f));
        var point = new Vector3(1.3f, 0.2f, 4.1f);
        // Reads the camera's current position on each call, so the same point can be measured
        // again after every move.
        Vector2 Texels()
        {
            var m = RaylibRenderer.LightViewProj(cam, dir, 0.1f, 64f, 0.5625f, resolution, out _, out _);
            var p = Project(point, m);
            // The map is two units wide in projected coordinates, so one unit is half the
            // resolution: 512 texels for a 1024 map.
            return new Vector2(p.X, p.Y) * (resolution * 0.5f);
        }

        // Every shift is measured from this first position, not from the step before, so small
        // errors that add up over forty steps would also show.
        var first = Texels();
        for (int i = 1; i <= 40; i++)
        {
            cam.Transform.Position += new Vector3(step, 0.3f * step, 0.7f * step);
            var moved = Texels() - first;
            // A whole-texel shift leaves almost no fraction; 0.02 of a texel is allowed for float
            // rounding. A larger fraction would make shadow edges crawl.
            Assert.True(MathF.Abs(moved.X - MathF.Round(moved.X)) < 0.02f && MathF.Abs(moved.Y - MathF.Round(moved.Y)) < 0.02f,
                $"after {i} steps the point moved by {moved} texels");
        }
    }
}
