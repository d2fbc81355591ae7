/*
 * Checks how forces, torques, explosions and directly set velocities change a RigidBody, against
 * values worked out by hand from mass, inertia and Step. Tests that need an undisturbed body take
 * it from FreeBox, apply their pushes and call Physics.Simulate before they read the velocity.
 * Where no mode is passed to AddForce, the expected value is that of ForceMode.Force.
 */
namespace Bumpfall.Engine.Tests;

public sealed class PhysicsForceTests : PhysicsWorld
{
    // A 2 kg box, no gravity or drag: each mode's exact change of velocity over one step.
    public static TheoryData<ForceMode, float> LinearModes => new()
    {
        { ForceMode.Force, 1f / 2f * Step },     // F/m·dt
        { ForceMode.Impulse, 1f / 2f },          // J/m
        { ForceMode.VelocityChange, 1f },        // v
        { ForceMode.Acceleration, Step },        // a·dt
    };

    /// <summary>
    /// Leaves only the pushes under test to act: gravity would add its own change, angular drag
    /// would eat into the spin and a low spin cap could clip it. Boxes made here share the position
    /// (0, 5, 0), so a test with several has to move them before the first step.
    /// </summary>
    RigidBody FreeBox(float mass = 2f)
    {
        var rb = Box(new Vector3(0, 5, 0), mass: mass);
        rb.UseGravity = false;
        rb.AngularDrag = 0f;
        rb.MaxAngularVelocity = 1000f;
        return rb;
    }

    [Theory]
    [MemberData(nameof(LinearModes))]
    public void Each_force_mode_changes_the_velocity_by_its_exact_amount_in_the_same_step(ForceMode mode, float perUnit)
    {
        var rb = FreeBox();
        var push = new Vector3(3f, -2f, 5f);
        rb.AddForce(push, mode);
        Physics.Simulate(Step);
        Approx.Near(push * perUnit, rb.Velocity, 1e-5f);
        // Forces do not linger into the next step.
        Physics.Simulate(Step);
        Approx.Near(push * perUnit, rb.Velocity, 1e-5f);
    }

    [Theory]
    [InlineData(ForceMode.Force)]
    [InlineData(ForceMode.Impulse)]
    [InlineData(ForceMode.VelocityChange)]
    [InlineData(ForceMode.Acceleration)]
    public void Each_torque_mode_changes_the_spin_by_its_exact_amount(ForceMode mode)
    {
        // 2 kg box of 1 × 2 × 3 m: principal moments m/12·(b²+c²) ...
        var rb = FreeBox();
        ((BoxCollider)rb.GetComponent<Collider>()!).Size = new Vector3(1, 2, 3);
        // Gives (13, 10, 5) / 6 ≈ (2.17, 1.67, 0.83), so the impulse (0.5, -1, 2) yields a spin of
        // about (0.23, -0.6, 2.4). Dividing component by component is valid because the box is
        // unrotated and its principal axes are the world's.
        Vector3 inertia = new Vector3(4 + 9, 1 + 9, 1 + 4) * (2f / 12f);
        Approx.Near(inertia, rb.InertiaTensor, 1e-4f);
        var torque = new Vector3(0.5f, -1f, 2f);
        rb.AddTorque(torque, mode);
        Physics.Simulate(Step);
        Vector3 expected = mode switch
        {
            ForceMode.Force => torque / inertia * Step,
            ForceMode.Impulse => torque / inertia,
            ForceMode.VelocityChange => torque,
            _ => torque * Step, // as acceleration: the inertia plays no part
        };
        Approx.Near(expected, rb.AngularVelocity, 1e-4f * MathF.Max(1f, expected.Length()));
    }

    [Fact]
    public void Forces_add_up_and_act_on_the_body_with_gravity()
    {
        var rb = Box(new Vector3(0, 5, 0), mass: 4f);
        rb.AddForce(new Vector3(8, 0, 0));
        rb.AddForce(new Vector3(8, 0, 0));
        rb.AddForce(new Vector3(0, 1, 0), ForceMode.VelocityChange);
        Physics.Simulate(Step);
        // Two pushes of 8 N make 16 N on 4 kg, so 4 m/s² over one step; the 1 m/s along y is added
        // whole, whatever the mass.
        Approx.Near(new Vector3(16f / 4f * Step, 1f + Physics.Gravity.Y * Step, 0), rb.Velocity, 1e-5f);
    }

    [Fact]
    public void A_kinematic_body_ignores_forces()
    {
        var rb = Box(new Vector3(0, 5, 0));
        rb.IsKinematic = true;
        rb.AddForce(Vector3.One, ForceMode.VelocityChange);
        Run(10);
        Approx.Near(new Vector3(0, 5, 0), rb.Transform.Position);
        Assert.Equal(Vector3.Zero, rb.Velocity);
    }

    [Theory]
    [InlineData(7f, 50f)]
    [InlineData(62.831856f, 200f)]
    [InlineData(62.831856f, 70f)]
    public void The_angular_velocity_cap_holds_after_every_step(float cap, float spin)
    {
        var rb = FreeBox();
        rb.MaxAngularVelocity = cap;
        // Starts above the cap: 50 and 25 give a length of about 55.9 against 7. The torque then
        // adds more spin in each step, so a single clamp at the start would not be enough.
        rb.AngularVelocity = new Vector3(spin, spin * 0.5f, 0);
        for (int i = 0; i < 20; i++)
        {
            rb.AddTorque(new Vector3(0, 0, 100f), ForceMode.Acceleration);
            Physics.Simulate(Step);
            Assert.True(rb.AngularVelocity.Length() <= cap * 1.0001f, $"step {i}: {rb.AngularVelocity.Length()} > {cap}");
        }
        // The spin has to stay at the cap, so cutting it down to far less fails too.
        Assert.True(rb.AngularVelocity.Length() > cap * 0.99f);
    }

    [Fact]
    public void The_point_velocity_adds_the_spin_about_the_centre_of_mass()
    {
        var rb = FreeBox();
        rb.Velocity = new Vector3(1, 0, 0);
        rb.AngularVelocity = new Vector3(0, 0, 2);
        Vector3 c = rb.WorldCenterOfMass;
        // (0, 0, 2) × (1, 0, 0) = (0, 2, 0), so the expected velocity is (1, 2, 0).
        Approx.Near(new Vector3(1, 0, 0) + Vector3.Cross(new Vector3(0, 0, 2), Vector3.UnitX), rb.GetPointVelocity(c + Vector3.UnitX));
        Approx.Near(new Vector3(1, 0, 0), rb.GetPointVelocity(c));
    }

    [Fact]
    public void An_explosion_pushes_away_falls_off_with_distance_and_lifts_with_the_upward_modifier()
    {
        var near = FreeBox();
        near.Transform.Position = new Vector3(2, 0, 0);
        var far = FreeBox();
        far.Transform.Position = new Vector3(6, 0, 0);
        var outside = FreeBox();
        outside.Transform.Position = new Vector3(0, 0, 20);
        var lifted = FreeBox();
        lifted.Transform.Position = new Vector3(-4, 0, 0);
        foreach (var rb in new[] { near, far, outside })
            rb.AddExplosionForce(10f, Vector3.Zero, 10f, 0f, ForceMode.Impulse);
        lifted.AddExplosionForce(10f, Vector3.Zero, 10f, 2f, ForceMode.Impulse);
        Physics.Simulate(Step);

        // Nearest bound point of a unit box at x = 2 is x = 1.5: falloff 1 − 1.5/10, impulse on 2 kg.
        Approx.Near(new Vector3(10f * (1f - 0.15f) / 2f, 0, 0), near.Velocity, 1e-4f);
        // The nearest point is at 5.5, which leaves 10 · 0.45 / 2 = 2.25 m/s, against 4.25 for the
        // nearer box.
        Approx.Near(new Vector3(10f * (1f - 0.55f) / 2f, 0, 0), far.Velocity, 1e-4f);
        // Its nearest point is 19.5 m away, beyond the radius of 10.
        Assert.Equal(Vector3.Zero, outside.Velocity);
        Assert.True(lifted.Velocity.X < 0f);
        Assert.True(lifted.Velocity.Y > 0f, $"lift {lifted.Velocity}");
    }

    [Fact]
    public void Non_finite_pushes_and_velocities_are_refused()
    {
        var rb = FreeBox();
        rb.Velocity = new Vector3(1, 0, 0);
        rb.Velocity = new Vector3(float.NaN, 0, 0);
        rb.AngularVelocity = new Vector3(0, float.PositiveInfinity, 0);
        // One bad component refuses the whole push: the finite 1 along y must not reach the
        // velocity either.
        rb.AddForce(new Vector3(float.NaN, 1, 0), ForceMode.Impulse);
        rb.AddTorque(new Vector3(0, float.NegativeInfinity, 0));
        rb.AddExplosionForce(float.NaN, Vector3.Zero, 10f);
        Physics.Simulate(Step);
        Approx.Near(new Vector3(1, 0, 0), rb.Velocity, 1e-5f);
        Assert.Equal(Vector3.Zero, rb.AngularVelocity);
        Assert.True(float.IsFinite(rb.Transform.Position.X));
    }
}
