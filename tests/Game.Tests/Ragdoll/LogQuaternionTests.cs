/*
 * Fixes the numeric conventions of LogQuaternion. Its Inner vector points along the rotation axis
 * and is a quarter of the shorter angle long, in radians, so a quaternion and its negation give
 * the same value. The tests cover construction from awkward quaternions, reading back through
 * ToAngleAxis and ToQuaternion, and arithmetic on the vector. Many expected values are worked out
 * from the quarter rule, so a change of scale breaks several tests together.
 */
namespace Bumpfall.Game.Tests.Ragdoll;

public sealed class LogQuaternionTests
{
    static Quaternion Rot(float degrees, Vector3 axis) => EngineMath.AngleAxis(degrees, axis);

    const float Tol = 1e-5f;

    /// <summary>
    /// A turn of more than 180° has a negative w, since w is the cosine of half the angle: 200°
    /// gives cos 100°, about -0.17. The raw quaternion has unit length to within rounding.
    /// </summary>
    public static TheoryData<Quaternion> WithNegativeW => new()
    {
        Rot(200, Vector3.UnitY),
        Rot(300, Vector3.Normalize(new Vector3(1, 2, -3))),
        new Quaternion(0.1f, -0.2f, 0.3f, -0.927362f),
        Rot(359, Vector3.UnitX),
    };

    [Theory]
    [MemberData(nameof(WithNegativeW))]
    public void A_rotation_and_its_negation_have_the_same_logarithm(Quaternion q)
    {
        // Guards the data: a row with a positive w would not exercise the sign handling.
        Assert.True(q.W < 0);
        Approx.Near(new LogQuaternion(q).Inner, new LogQuaternion(Quaternion.Negate(q)).Inner, Tol);
    }

    [Theory]
    [InlineData(270f, -90f)]
    [InlineData(90f, 90f)]
    [InlineData(190f, -170f)]
    [InlineData(-30f, -30f)]
    public void The_logarithm_is_a_quarter_of_the_shorter_rotation(float degrees, float shorter)
    {
        var axis = Vector3.Normalize(new Vector3(2, -1, 0.5f));
        var log = new LogQuaternion(Rot(degrees, axis));
        // For 270° the shorter way is -90°, so the expected vector is the axis times -π/8,
        // pointing against the axis that was passed in.
        Approx.Near(axis * (shorter * EngineMath.Deg2Rad / 4f), log.Inner, Tol);
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(0f, 0f, 0f, 1f)]
    [InlineData(0f, 0f, 0f, -3f)]
    public void Zero_and_identity_quaternions_give_the_zero_logarithm(float x, float y, float z, float w)
    {
        // The all-zero quaternion has no length to divide by, and w = -3 must reduce to the
        // identity despite its scale and sign.
        var log = new LogQuaternion(new Quaternion(x, y, z, w));
        Assert.Equal(Vector3.Zero, log.Inner);
        log.ToAngleAxis(out float angle, out Vector3 axis);
        Assert.Equal(0f, angle);
        Assert.Equal(Vector3.Zero, axis);
    }

    [Fact]
    public void An_unnormalised_quaternion_is_normalised_first()
    {
        var q = Rot(60, Vector3.UnitZ);
        Approx.Near(new LogQuaternion(q).Inner, new LogQuaternion(Quaternion.Multiply(q, 7f)).Inner, Tol);
    }

    [Theory]
    [InlineData(1.0000001f)]
    [InlineData(1.5f)]
    [InlineData(-1.0000001f)]
    public void A_w_past_one_gives_a_defined_angle(float w)
    {
        // The arc cosine of a value past one is NaN, so such a w needs handling first. The bound
        // near zero also covers the negative w, where an angle of π would fail.
        LogQuaternion.QuaternionToThetaAxis(new Quaternion(0, 1e-3f, 0, w), out float theta, out Vector3 axis);
        Assert.False(float.IsNaN(theta));
        Assert.True(MathF.Abs(theta) < 1e-6f);
        Assert.False(float.IsNaN(axis.Y));
    }

    [Fact]
    public void ToAngleAxis_of_a_tiny_logarithm_gives_a_small_angle_and_no_axis()
    {
        // The logarithm of 90° has length π/8, about 0.39, so the scaled one is about 3.9e-6 long.
        var tiny = new LogQuaternion(Rot(90, Vector3.UnitY)) * 1e-5f;
        Assert.InRange(tiny.Inner.Length(), 1e-7f, 1e-5f);
        tiny.ToAngleAxis(out float angle, out Vector3 axis);
        // The angle is in degrees: in radians 3.9e-6 would fall below the lower bound.
        Assert.InRange(angle, 1e-4f, 1e-3f);
        Assert.Equal(Vector3.Zero, axis);
    }

    [Fact]
    public void ToQuaternion_turns_by_half_the_original_angle()
    {
        var axis = Vector3.Normalize(new Vector3(1, 1, 0));
        // This is not a round trip. 120° is stored as 30°, and ToQuaternion turns by twice the
        // stored length, which is 60°.
        var half = new LogQuaternion(Rot(120, axis)).ToQuaternion();
        var expected = Rot(60, axis);
        // The absolute value accepts either sign, because q and -q are the same rotation.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, half)) > 0.99999f, $"{half}");
    }

    [Fact]
    public void Arithmetic_works_on_the_stored_vector()
    {
        var a = new LogQuaternion(Rot(90, Vector3.UnitX));
        var b = new LogQuaternion(Rot(90, Vector3.UnitY));
        // A quarter of 90° in radians, the length of both a and b.
        float k = MathF.PI / 8;
        Approx.Near(new Vector3(k, k, 0), (a + b).Inner, Tol);
        Approx.Near(new Vector3(k, -k, 0), (a - b).Inner, Tol);
        Approx.Near(new Vector3(3 * k, 0, 0), (3f * a).Inner, Tol);
        Approx.Near(new Vector3(3 * k, 0, 0), (a * 3f).Inner, Tol);
        Approx.Near(new Vector3(k / 2, 0, 0), (a / 2f).Inner, Tol);
    }

    [Fact]
    public void ToString_lists_the_three_components()
    {
        var log = new LogQuaternion(Rot(180, Vector3.UnitZ));
        // 180° is stored as π/4. The text must match exactly, so the expected number is formatted
        // with the invariant culture, whatever the machine's settings.
        Assert.Equal($"(0, 0, {(MathF.PI / 4).ToString(System.Globalization.CultureInfo.InvariantCulture)})", log.ToString());
    }
}
