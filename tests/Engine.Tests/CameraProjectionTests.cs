/*
 * Pins the camera's conventions through points whose place on screen can be worked out by hand: x
 * grows to the right, y grows upwards, and the z of a screen point is the depth along the view.
 * Each test builds its cameras with MakeCamera and compares independent routes to the same answer,
 * such as projection against unprojection, or the screen mapping against the GL matrices. The last
 * test covers how Camera.Main chooses among live cameras.
 */
namespace Bumpfall.Engine.Tests;

public sealed class CameraProjectionTests : EngineTest
{
    static Camera MakeCamera(Vector3 position, Vector3 euler, float fov = 60f)
    {
        var o = new SceneObject("camera");
        o.Transform.Position = position;
        o.Transform.LocalEulerAngles = euler;
        var cam = o.AddComponent<Camera>();
        cam.FieldOfView = fov;
        return cam;
    }

    /// <summary>
    /// Camera position, Euler angles in degrees, then the world point. The turned poses combine
    /// axes, so a wrong rotation order or sign can show up.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3> Poses => new()
    {
        { Vector3.Zero, Vector3.Zero, new Vector3(1, 2, 5) },
        { new Vector3(0, 2, -3), new Vector3(20, 0, 0), new Vector3(0.5f, 0.3f, 0.7f) },
        { new Vector3(4, -1, 2), new Vector3(-10, 135, 5), new Vector3(1, 0, -2) },
        { new Vector3(-3, 5, 8), new Vector3(60, -70, 0), new Vector3(-4, 0, 6) },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void World_to_screen_and_back_returns_the_point(Vector3 position, Vector3 euler, Vector3 world)
    {
        var cam = MakeCamera(position, euler);
        var screen = cam.WorldToScreenPoint(world);
        var back = cam.ScreenToWorldPoint(screen);
        Assert.True(Vector3.Distance(world, back) < 1e-3f, $"{world} -> {screen} -> {back}");

        // The ray through the pixel passes through the point.
        var ray = cam.ScreenPointToRay(screen);
        // Projects the point onto the ray to get the nearest distance along it; this holds only
        // while Direction has unit length.
        float t = Vector3.Dot(world - ray.Origin, ray.Direction);
        Assert.True(Vector3.Distance(ray.GetPoint(t), world) < 1e-3f);
    }

    [Theory]
    [InlineData(1f, 0f, 10f, true, false)]
    [InlineData(-1f, 0f, 10f, false, false)]
    [InlineData(0f, 1f, 10f, false, true)]
    [InlineData(0f, -1f, 10f, false, false)]
    public void Plus_x_is_right_and_plus_y_is_up_for_a_camera_looking_along_z(float x, float y, float z, bool right, bool up)
    {
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero);
        var s = cam.WorldToScreenPoint(new Vector3(x, y, z));
        // A zero coordinate lies on the centre line, where neither side is right, so that axis is
        // not checked.
        if (x != 0) Assert.Equal(right, s.X > Platform.ScreenWidth / 2f);
        if (y != 0) Assert.Equal(up, s.Y > Platform.ScreenHeight / 2f);
        Assert.Equal(z, s.Z, 4);
    }

    [Fact]
    public void Centre_of_the_view_and_depth_behind_the_camera()
    {
        // A yaw of 90 degrees turns the view from +z to +x. From x = 1, the point at x = 6 is 5
        // ahead and the one at x = -4 is 5 behind, hence the negative depth.
        var cam = MakeCamera(new Vector3(1, 1, 1), new Vector3(0, 90, 0));
        var ahead = cam.WorldToScreenPoint(new Vector3(6, 1, 1));
        Assert.Equal(Platform.ScreenWidth / 2f, ahead.X, 2);
        Assert.Equal(Platform.ScreenHeight / 2f, ahead.Y, 2);
        Assert.Equal(5f, ahead.Z, 4);
        Assert.True(cam.WorldToScreenPoint(new Vector3(-4, 1, 1)).Z < 0f);
    }

    [Fact]
    public void The_edge_of_the_vertical_field_of_view_is_the_top_of_the_screen()
    {
        // Half of 90 degrees is 45, whose tangent is 1, so at depth 2 the upper edge lies at y =
        // 2.
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero, fov: 90f);
        var top = cam.WorldToScreenPoint(new Vector3(0, 2, 2));
        Assert.Equal(Platform.ScreenHeight, top.Y, 2);
    }

    [Fact]
    public void The_gl_projection_keeps_right_on_the_right_and_maps_the_clip_planes()
    {
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero);
        cam.NearClipPlane = 0.5f;
        cam.FarClipPlane = 100f;
        // System.Numerics transforms row vectors, so the view matrix comes first and the
        // projection second.
        var vp = cam.ViewMatrix * cam.ProjectionMatrix(cam.Aspect);
        static Vector3 Ndc(Vector3 p, Matrix4x4 m)
        {
            var c = Vector4.Transform(new Vector4(p, 1f), m);
            return new Vector3(c.X, c.Y, c.Z) / c.W;
        }
        Assert.True(Ndc(new Vector3(1, 0, 5), vp).X > 0f);
        // GL clip space runs from -1 at the near plane to 1 at the far plane.
        Assert.Equal(-1f, Ndc(new Vector3(0, 0, 0.5f), vp).Z, 3);
        Assert.Equal(1f, Ndc(new Vector3(0, 0, 100f), vp).Z, 3);
        // The same x as the camera's own screen mapping.
        var screen = cam.WorldToScreenPoint(new Vector3(1, 0.5f, 5));
        var ndc = Ndc(new Vector3(1, 0.5f, 5), vp);
        // Maps -1..1 to 0..ScreenWidth, so an x of 0 lands on half the width.
        Assert.Equal(screen.X, (ndc.X + 1f) * 0.5f * Platform.ScreenWidth, 2);
    }

    [Fact]
    public void Main_prefers_a_camera_marked_main_and_forgets_destroyed_ones()
    {
        var a = MakeCamera(Vector3.Zero, Vector3.Zero);
        a.IsMain = false;
        var b = MakeCamera(Vector3.One, Vector3.Zero);
        Assert.Same(b, Camera.Main);
        // With b gone, the unmarked camera still serves as the fallback; once it is disabled too,
        // nothing is left to return.
        Scene.DestroyImmediate(b.SceneObject);
        Assert.Same(a, Camera.Main);
        a.Enabled = false;
        Assert.Null(Camera.Main);
    }
}
