/*
 * Pins down the turning conventions of EngineMath and the way a Transform combines with its
 * parent. The rotation cases mostly send a known vector through Vector3.Transform and compare it
 * with a hand-worked result, so they test where a turn leads and not the components of a
 * quaternion. The last test builds a parent and child and checks world placement when it is read,
 * when it is written and when the child is detached.
 */
namespace Bumpfall.Engine.Tests;

public sealed class EngineMathTests : EngineTest
{
    /// <summary>
    /// The single-axis rows fix the sign of each axis. The two-axis rows fix the order: with the
    /// turns swapped, the fourth row would leave +y alone about y and then take it to +z, not +x.
    /// </summary>
    public static TheoryData<float, float, float, Vector3, Vector3> EulerCases => new()
    {
        // x, y, z degrees; vector; rotated vector. z turns first, then x, then y.
        { 0, 90, 0, Vector3.UnitZ, Vector3.UnitX },
        { 90, 0, 0, Vector3.UnitZ, -Vector3.UnitY },
        { 0, 0, 90, Vector3.UnitX, Vector3.UnitY },
        { 90, 90, 0, Vector3.UnitY, Vector3.UnitX },   // x takes +y to +z, then y takes +z to +x
        { 0, 90, 90, Vector3.UnitX, Vector3.UnitY },   // z takes +x to +y, y leaves it
        { 90, 0, 90, Vector3.UnitX, Vector3.UnitZ },   // z: +x to +y; x: +y to +z
    };

    [Theory]
    [MemberData(nameof(EulerCases))]
    public void Euler_turns_z_then_x_then_y(float x, float y, float z, Vector3 v, Vector3 expected)
    {
        Approx.Near(expected, Vector3.Transform(v, EngineMath.Euler(x, y, z)));
    }

    /// <summary>
    /// Compares the rotations and not the angles, because different triples can name one turn: 350
    /// about x is the same as -10 about x.
    /// </summary>
    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(350, 80, 5)]
    [InlineData(0, 270, 180)]
    public void ToEuler_gives_angles_that_rebuild_the_rotation(float x, float y, float z)
    {
        var q = EngineMath.Euler(x, y, z);
        var back = EngineMath.Euler(EngineMath.ToEuler(q));
        Assert.True(EngineMath.Angle(q, back) < 0.01f);
    }

    /// <summary>
    /// With the order reversed, a would leave +y where it is and b would take it to +z, so the
    /// expected +x tells the two orders apart.
    /// </summary>
    [Fact]
    public void Products_apply_the_right_hand_rotation_first()
    {
        var a = EngineMath.AngleAxis(90, Vector3.UnitY);
        var b = EngineMath.AngleAxis(90, Vector3.UnitX);
        // b first: +y goes to +z, then a: +z goes to +x.
        Approx.Near(Vector3.UnitX, Vector3.Transform(Vector3.UnitY, a * b));
    }

    /// <summary>
    /// The fourth row has a forward of length √2, so LookRotation has to cope with input that is
    /// not normalised. Its right is up × forward = (1, 0, 0), and its new up tilts back to stay
    /// square to forward.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3, Vector3> LookCases => new()
    {
        // forward, up, expected right, expected up
        { Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX, Vector3.UnitY },
        { Vector3.UnitX, Vector3.UnitY, -Vector3.UnitZ, Vector3.UnitY },
        { -Vector3.UnitZ, Vector3.UnitY, -Vector3.UnitX, Vector3.UnitY },
        { new(0, -1, 1), Vector3.UnitY, Vector3.UnitX, Vector3.Normalize(new(0, 1, 1)) },
        { Vector3.UnitY, Vector3.UnitY, Vector3.Zero, Vector3.Zero }, // degenerate: only forward is checked
    };

    [Theory]
    [MemberData(nameof(LookCases))]
    public void LookRotation_points_z_forward_with_x_as_cross_of_up_and_forward(Vector3 forward, Vector3 up, Vector3 right, Vector3 newUp)
    {
        var q = EngineMath.LookRotation(forward, up);
        Approx.Near(Vector3.Normalize(forward), Vector3.Transform(Vector3.UnitZ, q));
        // A zero right marks the row where up is parallel to forward. Their cross product is zero
        // there, so no right axis, and hence no roll, is defined to compare with.
        if (right != Vector3.Zero)
        {
            Approx.Near(right, Vector3.Transform(Vector3.UnitX, q));
            Approx.Near(newUp, Vector3.Transform(Vector3.UnitY, q));
        }
    }

    [Theory]
    [InlineData(90, 0, 1, 0, 0, 0, 1, 1, 0, 0)]      // +z about +y by 90° lands on +x
    [InlineData(-90, 0, 1, 0, 0, 0, 1, -1, 0, 0)]
    [InlineData(180, 1, 0, 0, 0, 1, 0, 0, -1, 0)]
    [InlineData(45, 0, 0, 2, 1, 0, 0, 0.70710677f, 0.70710677f, 0)] // axis is normalised
    public void AngleAxis_turns_by_the_right_hand_rule(float deg, float ax, float ay, float az, float vx, float vy, float vz, float ex, float ey, float ez)
    {
        Approx.Near(new Vector3(ex, ey, ez), Vector3.Transform(new Vector3(vx, vy, vz), EngineMath.AngleAxis(deg, new Vector3(ax, ay, az))));
    }

    /// <summary>
    /// Opposite vectors have a zero cross product, which gives no sign, and the third row settles
    /// on +180. A zero vector has no direction, and the last row requires 0 and not NaN.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1, 1, 0, 0, 0, 1, 0, 90)]     // +z to +x about +y: positive
    [InlineData(1, 0, 0, 0, 0, 1, 0, 1, 0, -90)]
    [InlineData(1, 0, 0, -1, 0, 0, 0, 1, 0, 180)]
    [InlineData(1, 0, 0, 1, 0, 0, 0, 1, 0, 0)]
    [InlineData(0, 0, 0, 1, 0, 0, 0, 1, 0, 0)]      // zero vector
    public void SignedAngle_is_positive_about_the_axis(float fx, float fy, float fz, float tx, float ty, float tz, float ax, float ay, float az, float expected)
    {
        float a = EngineMath.SignedAngle(new(fx, fy, fz), new(tx, ty, tz), new(ax, ay, az));
        Assert.Equal(expected, a, 3);
    }

    /// <summary>
    /// The quarter turn from +x to +y has +z as its axis. For opposite vectors many axes would do,
    /// so just the turned vector is checked.
    /// </summary>
    [Fact]
    public void FromToRotation_and_ToAngleAxis_agree()
    {
        var q = EngineMath.FromToRotation(Vector3.UnitX, Vector3.UnitY);
        Approx.Near(Vector3.UnitY, Vector3.Transform(Vector3.UnitX, q));
        EngineMath.ToAngleAxis(q, out float deg, out Vector3 axis);
        Assert.Equal(90f, deg, 3);
        Approx.Near(Vector3.UnitZ, axis);
        // Opposite directions still give a half turn.
        Approx.Near(-Vector3.UnitX, Vector3.Transform(Vector3.UnitX, EngineMath.FromToRotation(Vector3.UnitX, -Vector3.UnitX)));
    }

    /// <summary>
    /// 2.5 tells this apart from rounding halves up, which would give 3, -0.5 from rounding away
    /// from zero, which would give -1, and 59.94 from truncation, which would give 59.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0)]
    [InlineData(1.5f, 2)]
    [InlineData(2.5f, 2)]
    [InlineData(-0.5f, 0)]
    [InlineData(59.94f, 60)]
    public void RoundToInt_rounds_halves_to_even(float v, int expected) => Assert.Equal(expected, EngineMath.RoundToInt(v));

    [Fact]
    public void Transform_world_placement_composes_parent_scale_rotation_and_position()
    {
        var parent = new SceneObject("p");
        parent.Transform.Position = new Vector3(1, 2, 3);
        parent.Transform.Rotation = EngineMath.AngleAxis(90, Vector3.UnitY);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject("c");
        child.SetParent(parent, keepWorldPlacement: false);
        child.Transform.LocalPosition = Vector3.UnitZ;
        // Local +z scaled by 2, turned onto +x, then moved.
        Approx.Near(new Vector3(3, 2, 3), child.Transform.Position);
        // Writing a world position has to undo the parent's move, turn and scale. Here it
        // corresponds to a local position of (1.5, -1, -0.5): doubled and turned it is (-1, -2,
        // -3), which the parent's position cancels.
        child.Transform.Position = Vector3.Zero;
        Approx.Near(Vector3.Zero, child.Transform.Position);
        // Without its parent, the child can keep its world size just by taking the parent's scale
        // of 2 into its own LocalScale.
        child.SetParent(null, keepWorldPlacement: true);
        Approx.Near(Vector3.Zero, child.Transform.Position);
        Approx.Near(new Vector3(2, 2, 2), child.Transform.LocalScale);
    }
}
