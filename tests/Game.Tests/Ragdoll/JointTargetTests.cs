namespace Bumpfall.Game.Tests.Ragdoll;

public sealed class JointTargetTests
{
    // Parent rotations as Euler degrees; limb entries of the joint table (rest angle, swing axis).
    public static TheoryData<Vector3, float, Vector3, float> Cases => new()
    {
        { Vector3.Zero, 180f, -Vector3.UnitX, 0f },
        { Vector3.Zero, 180f, -Vector3.UnitX, 35f },
        { new Vector3(0, 90, 0), 180f, -Vector3.UnitX, -20f },
        { new Vector3(15, -40, 10), 0f, -Vector3.UnitX, 60f },
        { new Vector3(-30, 120, 45), 0f, Vector3.UnitX, 80f },
        { new Vector3(5, 200, -70), 180f, -Vector3.UnitX, 90f },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Target_is_the_parent_rotation_then_the_swing_then_the_rest_offset_in_the_parent_frame(Vector3 parentEuler, float restAngle, Vector3 axis, float angle)
    {
        var parent = EngineMath.Euler(parentEuler);
        var info = new JointInfo(null!, Vector3.UnitZ, restAngle, axis);

        var target = ManControl0.JointTargetRotation(parent, info, angle);

        var expected = parent * EngineMath.AngleAxis(angle, axis) * EngineMath.AngleAxis(restAngle, Vector3.UnitZ);
        Assert.True(EngineMath.Angle(expected, target) < 0.01f, $"off by {EngineMath.Angle(expected, target)}°");
    }

    [Fact]
    public void One_table_row_reused_across_parent_rotations_gives_what_a_fresh_row_gives()
    {
        // Rows shared by alike joints keep their parent-frame work between calls; a turned parent must not see it.
        var shared = new JointInfo(null!, Vector3.UnitZ, 180f, -Vector3.UnitX);
        foreach (var parentEuler in new[] { Vector3.Zero, new Vector3(0, 90, 0), new Vector3(0, 90, 0), new Vector3(15, -40, 10), Vector3.Zero })
        {
            var parent = EngineMath.Euler(parentEuler);
            foreach (float angle in new[] { 35f, -20f })
            {
                var fresh = ManControl0.JointTargetRotation(parent, new JointInfo(null!, Vector3.UnitZ, 180f, -Vector3.UnitX), angle);
                Assert.Equal(fresh, ManControl0.JointTargetRotation(parent, shared, angle));
            }
        }
    }

    // The rest frames the body template is authored in: a limb runs along its own +y from anchor to end.
    public static TheoryData<string, float, Vector3, float, Vector3> Directions => new()
    {
        // Thigh at 0 hangs straight down from upright hips.
        { "thigh rest", 180f, -Vector3.UnitX, 0f, new Vector3(0, -1, 0) },
        // Positive hip angle swings the leg forward (+z).
        { "thigh forward", 180f, -Vector3.UnitX, 90f, new Vector3(0, 0, 1) },
        // The head (rest 0, about +x) tips its top forward for a positive angle.
        { "head", 0f, Vector3.UnitX, 90f, new Vector3(0, 0, 1) },
    };

    [Theory]
    [MemberData(nameof(Directions))]
    public void Limb_direction_from_upright_hips_matches_the_authored_rest_frame(string name, float restAngle, Vector3 axis, float angle, Vector3 expectedUp)
    {
        var target = ManControl0.JointTargetRotation(Quaternion.Identity, new JointInfo(null!, Vector3.UnitZ, restAngle, axis), angle);
        Vector3 up = Vector3.Transform(Vector3.UnitY, target);
        Assert.True(Vector3.Distance(expectedUp, up) < 1e-4f, $"{name}: {up}");
    }

    [Fact]
    public void A_knee_bends_backward_and_an_elbow_forward_for_positive_angles()
    {
        // Thigh hanging straight down under upright hips.
        var thigh = ManControl0.JointTargetRotation(Quaternion.Identity, new JointInfo(null!, Vector3.UnitZ, 180f, -Vector3.UnitX), 0f);
        var leg = ManControl0.JointTargetRotation(thigh, new JointInfo(null!, Vector3.UnitZ, 0f, -Vector3.UnitX), 60f);
        var forearm = ManControl0.JointTargetRotation(thigh, new JointInfo(null!, Vector3.UnitZ, 0f, Vector3.UnitX), 60f);

        Assert.True(Vector3.Transform(Vector3.UnitY, leg).Z < -0.8f);
        Assert.True(Vector3.Transform(Vector3.UnitY, forearm).Z > 0.8f);
    }
}
