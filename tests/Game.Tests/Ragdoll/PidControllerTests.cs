/*
 * Checks the PID controllers for scalars, vectors and rotations. A controller remembers the
 * previous error and an error sum between calls, so the tests feed one instance a sequence of
 * steps and the order of the calls matters. An output uses the sum as it stood before the step;
 * the trapezoid of the previous and current error is added afterwards. The vector controllers are
 * compared with scalar ones, and the rotation controller works on quaternion logarithms but
 * reports degrees.
 */
namespace Bumpfall.Game.Tests.Ragdoll;

public sealed class PidControllerTests
{
    /// <summary>
    /// The "zero time step" row, worked through: step 0 gives 2·1 + 0 + 5·1 = 7 and leaves a sum of
    /// 0.5. Step 1 has dt 0 and gives 4 + 0.5. Step 2 gives 4 + 0.5 with no change in the error,
    /// and the sum grows to 2.5. Step 3 gives 0 + 2.5 - 10 = -7.5. In the negative row the
    /// derivative is skipped too, but the sum does move, to -0.5.
    /// </summary>
    public static TheoryData<string, float[], float[], float[], float[]> Steps => new()
    {
        // name, (kp, ki, kd), errors, time steps, expected outputs
        { "integral enters one step late", [0, 1, 0], [1, 1, 1], [1, 1, 1], [0, 0.5f, 1.5f] },
        { "trapezoid over a changing error", [0, 2, 0], [2, 4, 0], [0.5f, 0.5f, 0.5f], [0, 1, 4] },
        { "first derivative against a zero previous error", [0, 0, 2], [1, 3], [0.5f, 0.5f], [4, 8] },
        { "proportional alone", [3, 0, 0], [1, -2], [0.1f, 0.1f], [3, -6] },
        // At dt 0 the derivative is skipped and the sum stands still, but the error is remembered.
        { "zero time step", [2, 1, 5], [1, 2, 2, 0], [1, 0, 1, 1], [7, 4.5f, 4.5f, -7.5f] },
        { "negative time step", [0, 1, 1], [1, 1], [-1, 1], [0, -0.5f] },
    };

    [Theory]
    [MemberData(nameof(Steps))]
    public void Scalar_controller_follows_the_step_order(string name, float[] gains, float[] errors, float[] dts, float[] expected)
    {
        // One controller serves the whole row, since later outputs depend on the error and sum
        // left by earlier steps.
        var pid = new PidController1(new PidSettings(gains[0], gains[1], gains[2]));
        for (int i = 0; i < errors.Length; i++)
        {
            // target − now is the error; a non-zero now shows the sign convention.
            float output = pid.Update(10f, 10f + errors[i], dts[i]);
            Assert.True(MathF.Abs(expected[i] - output) < 1e-5f, $"{name}, step {i}: expected {expected[i]}, got {output}");
        }
    }

    [Fact]
    public void A_not_a_number_time_step_leaves_out_the_derivative()
    {
        var pid = new PidController1(new PidSettings(1, 0, 100));
        // Only the proportional part, 1 · 2, is left. Dividing by NaN would have made the whole
        // output NaN through the derivative gain of 100.
        Assert.Equal(2f, pid.Update(0, 2, float.NaN));
    }

    [Fact]
    public void Vector_controllers_work_component_wise()
    {
        var settings = new PidSettings(1, 1, 1);
        var pid2 = new PidController2(settings);
        var pid3 = new PidController3(settings);
        // One scalar controller per component, because each must keep its own previous error and
        // sum.
        var pid1 = new[] { new PidController1(settings), new PidController1(settings), new PidController1(settings) };
        Vector3[] errors = [new(1, -2, 3), new(0.5f, 4, -1), new(0, 0, 0)];
        foreach (var e in errors)
        {
            // Starts from one where the others start from zero: the output may depend on the
            // difference only.
            Vector3 out3 = pid3.Update(Vector3.One, Vector3.One + e, 0.25f);
            Vector2 out2 = pid2.Update(Vector2.Zero, new Vector2(e.X, e.Y), 0.25f);
            var scalar = new Vector3(pid1[0].Update(0, e.X, 0.25f), pid1[1].Update(0, e.Y, 0.25f), pid1[2].Update(0, e.Z, 0.25f));
            Assert.True(Vector3.Distance(scalar, out3) < 1e-5f, $"{scalar} vs {out3}");
            Assert.True(Vector2.Distance(new Vector2(scalar.X, scalar.Y), out2) < 1e-5f, $"{scalar} vs {out2}");
        }
    }

    [Fact]
    public void Settings_are_copied_and_switching_them_keeps_the_error_state()
    {
        var callers = new PidSettings(0, 1, 0);
        var pid = new PidController1(callers);
        // A change to the caller's record (as a template reload would make) does not reach the controller.
        callers.CopyFrom(new PidSettings(100, 100, 100));
        Assert.Equal(0f, pid.Update(0, 1, 1));
        // The first step left a sum of 0.5 · (0 + 1) · 1 = 0.5, which the copied gain of 1 passes
        // on unchanged.
        Assert.Equal(0.5f, pid.Update(0, 1, 1));

        pid.SetSettings(new PidSettings(0, 2, 0));
        // errorSum is 1.5 by now; the new gain applies to it.
        Assert.Equal(3f, pid.Update(0, 1, 1));
    }

    [Fact]
    public void Gains_read_from_a_record_by_their_field_names()
    {
        var settings = JsonRecord.FromJson<PidSettings>("{ \"kp\": 1.5, \"ki\": 0.25, \"kd\": 3 }")!;
        Assert.Equal((1.5f, 0.25f, 3f), (settings.Kp, settings.Ki, settings.Kd));
        Assert.Equal((0f, 0f, 0f), (new PidSettings().Kp, new PidSettings().Ki, new PidSettings().Kd));
    }

    [Fact]
    public void ResetError_makes_the_next_step_a_first_step()
    {
        var pid = new PidController3(new PidSettings(1, 1, 1));
        pid.Update(Vector3.Zero, new Vector3(5, 5, 5), 0.5f);
        pid.Update(Vector3.Zero, new Vector3(1, 2, 3), 0.5f);
        pid.ResetError();
        var fresh = new PidController3(new PidSettings(1, 1, 1));
        // The previous error and the sum must both be cleared. A leftover error would alter the
        // derivative, and a leftover sum the integral. The comparison is exact because both
        // controllers then do the same arithmetic.
        Assert.Equal(fresh.Update(Vector3.Zero, Vector3.UnitX, 0.5f), pid.Update(Vector3.Zero, Vector3.UnitX, 0.5f));
    }

    static Quaternion Rot(float degrees, Vector3 axis) => EngineMath.AngleAxis(degrees, axis);

    /// <summary>
    /// Expected vectors are the axis times half the error angle in degrees, so 90° appears as 45. A
    /// 270° error is taken as -90° and appears as -45.
    /// </summary>
    public static TheoryData<string, Quaternion, Quaternion, Vector3> RotationErrors => new()
    {
        { "no error", Rot(30, Vector3.UnitX), Rot(30, Vector3.UnitX), Vector3.Zero },
        { "90° about y from identity", Quaternion.Identity, Rot(90, Vector3.UnitY), new(0, 45, 0) },
        { "90° about y between two turns", Rot(30, Vector3.UnitY), Rot(120, Vector3.UnitY), new(0, 45, 0) },
        // The error is taken in the world frame: target · now⁻¹, not now⁻¹ · target.
        { "world-frame error", Rot(90, Vector3.UnitX), Rot(90, Vector3.UnitY) * Rot(90, Vector3.UnitX), new(0, 45, 0) },
        { "the shorter way round", Quaternion.Identity, Rot(270, Vector3.UnitZ), new(0, 0, -45) },
    };

    [Theory]
    [MemberData(nameof(RotationErrors))]
    public void Rotation_controller_returns_half_the_error_angle_about_its_axis(string name, Quaternion now, Quaternion target, Vector3 expected)
    {
        var pid = new PidControllerQ(new PidSettings(1, 0, 0));
        // The time step has no influence here, as the integral and derivative gains are zero.
        Vector3 output = pid.Update(now, target, 0.02f);
        Assert.True(Vector3.Distance(expected, output) < 1e-3f, $"{name}: expected {expected}, got {output}");
    }

    [Fact]
    public void Rotation_controller_integrates_and_differentiates_on_logarithms()
    {
        var pid = new PidControllerQ(new PidSettings(0, 1, 1));
        var target = Rot(90, Vector3.UnitY);
        // First step: no integral yet, derivative kd · e / dt with e = π/8 about y, reported ×2 in degrees.
        Vector3 first = pid.Update(Quaternion.Identity, target, 0.5f);
        // π/8 divided by 0.5 is π/4, and doubled it is π/2, or 90°.
        Assert.True(Vector3.Distance(new Vector3(0, 90, 0), first) < 1e-3f, $"{first}");
        // Second step, same error: integral (e · 0.5 · dt) only.
        Vector3 second = pid.Update(Quaternion.Identity, target, 0.5f);
        // The derivative is zero because the error did not change. The sum is π/8 · 0.5 · 0.5 =
        // π/32, which doubled is 11.25°.
        Assert.True(Vector3.Distance(new Vector3(0, 11.25f, 0), second) < 1e-3f, $"{second}");
        pid.ResetError();
        Vector3 again = pid.Update(Quaternion.Identity, target, 0.5f);
        // With the remembered error back at zero, the derivative jumps to 90° again and no
        // integral is added.
        Assert.True(Vector3.Distance(first, again) < 1e-4f, $"{again}");
    }
}
