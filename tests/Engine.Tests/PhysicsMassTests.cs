namespace Bumpfall.Engine.Tests;

public sealed class PhysicsMassTests : PhysicsWorld
{
    [Fact]
    public void The_centre_of_mass_follows_the_colliders_and_their_offsets()
    {
        // Two equal unit boxes, one at the object and one offset 2 m along x on a child.
        var o = new SceneObject("dumbbell");
        o.Transform.Position = new Vector3(1, 3, 0);
        o.AddComponent<BoxCollider>();
        var child = new SceneObject("end");
        child.SetParent(o, false);
        child.Transform.LocalPosition = new Vector3(2, 0, 0);
        child.AddComponent<BoxCollider>();
        var rb = o.AddComponent<RigidBody>();
        rb.Mass = 4f;

        Approx.Near(new Vector3(1, 0, 0), rb.CenterOfMass);
        Approx.Near(new Vector3(2, 3, 0), rb.WorldCenterOfMass);
        // Each box 2 kg: about x the boxes spin on their own axis; about y and z each sits 1 m out.
        float own = 2f / 6f;
        Approx.Near(new Vector3(2 * own, 2 * own + 4f, 2 * own + 4f), rb.InertiaTensor, 1e-3f);

        // A centred collider offset moves the centre of mass with it.
        var single = Box(Vector3.Zero);
        ((BoxCollider)single.GetComponent<Collider>()!).Center = new Vector3(0, 0, -1);
        Approx.Near(new Vector3(0, 0, -1), single.CenterOfMass);
        Approx.Near(new Vector3(0, 0, -1), single.WorldCenterOfMass);
    }

    [Fact]
    public void A_body_spins_about_its_centre_of_mass_and_its_object_follows()
    {
        var o = new SceneObject("offset");
        var col = o.AddComponent<SphereCollider>();
        col.Center = new Vector3(1, 0, 0);
        var rb = o.AddComponent<RigidBody>();
        rb.UseGravity = false;
        rb.AngularDrag = 0f;
        rb.AngularVelocity = new Vector3(0, MathF.PI, 0); // half a turn per second
        Run(120);
        // The centre of mass stays put; the object's origin swings around it to the far side.
        Approx.Near(new Vector3(1, 0, 0), rb.WorldCenterOfMass, 1e-3f);
        Approx.Near(new Vector3(2, 0, 0), rb.Transform.Position, 2e-2f);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(7.5f)]
    public void Setting_the_mass_scales_the_inertia_with_it(float mass)
    {
        var rb = Box(Vector3.Zero, new Vector3(2, 2, 2));
        rb.Mass = mass;
        Assert.Equal(mass, rb.Mass);
        Approx.Near(new Vector3(mass * 8f / 12f), rb.InertiaTensor, 1e-4f * mass);
    }

    [Fact]
    public void The_principal_moments_of_a_turned_child_box_come_out_along_its_axes()
    {
        var o = new SceneObject("holder");
        var child = new SceneObject("plank");
        child.SetParent(o, false);
        child.Transform.LocalRotation = EngineMath.Euler(0, 0, 30);
        child.AddComponent<BoxCollider>().Size = new Vector3(4, 1, 1);
        var rb = o.AddComponent<RigidBody>();
        rb.Mass = 12f;
        Vector3 moments = rb.InertiaTensor;
        float[] sorted = [moments.X, moments.Y, moments.Z];
        Array.Sort(sorted);
        Assert.Equal(2f, sorted[0], 3);  // m/12·(1+1) about the long axis
        Assert.Equal(17f, sorted[1], 3); // m/12·(16+1)
        Assert.Equal(17f, sorted[2], 3);
        // The long axis is the plank's turned x axis.
        int smallest = moments.X <= moments.Y && moments.X <= moments.Z ? 0 : moments.Y <= moments.Z ? 1 : 2;
        Vector3 axis = Vector3.Transform(smallest == 0 ? Vector3.UnitX : smallest == 1 ? Vector3.UnitY : Vector3.UnitZ, rb.InertiaTensorRotation);
        Vector3 plankX = Vector3.Transform(Vector3.UnitX, EngineMath.Euler(0, 0, 30));
        Assert.True(MathF.Abs(Vector3.Dot(axis, plankX)) > 0.999f, $"axis {axis}");
    }

    [Fact]
    public void A_convex_mesh_collider_gives_the_mass_properties_of_its_hull()
    {
        var mesh = Primitives.Cube();
        var o = new SceneObject("hull");
        o.Transform.LocalScale = new Vector3(2, 1, 1);
        var mc = o.AddComponent<MeshCollider>();
        mc.Convex = true;
        mc.SharedMesh = mesh;
        var rb = o.AddComponent<RigidBody>();
        rb.Mass = 6f;
        Approx.Near(Vector3.Zero, rb.CenterOfMass, 1e-3f);
        Approx.Near(new Vector3(6f / 12f * 2f, 6f / 12f * 5f, 6f / 12f * 5f), rb.InertiaTensor, 0.05f);
    }

    [Fact]
    public void A_hull_of_a_dense_mesh_keeps_its_shape_off_centre_and_rests_on_its_surface()
    {
        // 1125 vertices, many of them seam copies: the hull is built from a sample of them.
        var mesh = Primitives.Sphere(44, 24, 0.5f);
        var shifted = mesh.Vertices;
        for (int i = 0; i < shifted.Length; i++) shifted[i] += new Vector3(1f, 0f, 0f);
        mesh.Vertices = shifted;
        mesh.RecalculateBounds();
        Floor();
        var o = new SceneObject("ball");
        o.Transform.Position = new Vector3(0, 2, 0);
        var rb = o.AddComponent<RigidBody>();
        rb.Mass = 2f;
        var mc = o.AddComponent<MeshCollider>();
        mc.Convex = true;
        mc.SharedMesh = mesh;

        Approx.Near(new Vector3(1f, 0f, 0f), rb.CenterOfMass, 0.01f);
        // A solid ball has 2/5 m r² about every axis; the hull of 162 sampled points sits a little
        // inside it (about 8 % less), which is the price of cheap fragments.
        Approx.Near(new Vector3(0.2f), rb.InertiaTensor, 0.035f);
        float spread = MathF.Max(rb.InertiaTensor.X, MathF.Max(rb.InertiaTensor.Y, rb.InertiaTensor.Z))
            - MathF.Min(rb.InertiaTensor.X, MathF.Min(rb.InertiaTensor.Y, rb.InertiaTensor.Z));
        Assert.True(spread < 0.005f, $"a ball's moments should agree, got {rb.InertiaTensor}");
        Run(240);
        Assert.InRange(rb.WorldCenterOfMass.Y, 0.47f, 0.52f);
    }
}
