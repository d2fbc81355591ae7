namespace Bumpfall.Engine.Tests;

public sealed class PhysicsMeshTests : PhysicsWorld
{
    // A wedge like a piece cut off a unit cube: right triangle (0,0)-(1,0)-(0,1) in x/y, 1 m deep in z.
    static Mesh Wedge()
    {
        var m = new Mesh { Name = "wedge" };
        Vector3[] v =
        [
            new(0, 0, 0), new(1, 0, 0), new(0, 1, 0),
            new(0, 0, 1), new(1, 0, 1), new(0, 1, 1),
        ];
        m.SetVertices(v);
        m.SetTriangles([0, 2, 1, 3, 4, 5, 0, 1, 4, 0, 4, 3, 0, 3, 5, 0, 5, 2, 1, 2, 5, 1, 5, 4], 0);
        return m;
    }

    [Fact]
    public void A_convex_fragment_gets_the_centre_of_mass_of_its_hull_and_comes_to_rest_on_the_floor()
    {
        Floor();
        var o = new SceneObject("fragment");
        o.Transform.Position = new Vector3(0, 2, 0);
        var mc = o.AddComponent<MeshCollider>();
        mc.SharedMesh = Wedge();
        mc.Convex = true;
        var rb = o.AddComponent<RigidBody>();
        rb.Mass = 0.5f;
        Approx.Near(new Vector3(1f / 3f, 1f / 3f, 0.5f), rb.CenterOfMass, 0.02f);
        Run(480);
        Assert.True(rb.IsSleeping || rb.Velocity.Length() < 0.05f);
        Bounds b = mc.Bounds;
        Assert.InRange(b.Min.Y, -0.03f, 0.03f);
    }

    [Theory]
    [InlineData(8, 5)]    // a few dozen points: the hull of all of them
    [InlineData(48, 25)]  // over a thousand: a sampled hull
    public void A_convex_sphere_mesh_rolls_to_rest_on_the_floor_at_its_radius(int longitudes, int latitudes)
    {
        Floor();
        var o = new SceneObject("ball");
        o.Transform.Position = new Vector3(0, 1.5f, 0);
        var mc = o.AddComponent<MeshCollider>();
        mc.Convex = true;
        mc.SharedMesh = Primitives.Sphere(longitudes, latitudes);
        var rb = o.AddComponent<RigidBody>();
        Run(360);
        Assert.InRange(rb.WorldCenterOfMass.Y, 0.44f, 0.51f);
        Assert.InRange(mc.Bounds.Min.Y, -0.03f, 0.03f);
    }

    [Fact]
    public void A_static_triangle_mesh_holds_bodies_and_answers_queries_where_its_object_is()
    {
        var ground = new SceneObject("ground");
        ground.Transform.Position = new Vector3(0, 1, 0);
        var mc = ground.AddComponent<MeshCollider>();
        mc.SharedMesh = Primitives.Plane(4, 10f);
        Assert.False(mc.Convex);
        Assert.Null(mc.AttachedRigidBody);
        var ball = Ball(new Vector3(2, 3, 2));
        Run(240);
        Assert.InRange(ball.Transform.Position.Y, 1.45f, 1.55f);

        var hits = new RaycastHit[4];
        Assert.Equal(1, Physics.Raycast(new Vector3(-3, 5, -3), -Vector3.UnitY, hits, 10f, QueryTriggerInteraction.Ignore));
        Assert.Equal(4f, hits[0].Distance, 3);
        Approx.Near(Vector3.UnitY, hits[0].Normal, 1e-3f);

        // Scaled up, the plane reaches further; moved, it answers at its new height.
        ground.Transform.LocalScale = new Vector3(3, 1, 3);
        ground.Transform.Position = new Vector3(0, -2, 0);

        Assert.Equal(1, Physics.Raycast(new Vector3(12, 5, 0), -Vector3.UnitY, hits, 10f));
        Assert.Equal(7f, hits[0].Distance, 3);
    }

    [Fact]
    public void A_static_mesh_edited_in_place_holds_bodies_at_its_new_shape_from_the_next_step()
    {
        // Nothing moves but the mesh's own vertices: the step must still see the edit.
        var ground = new SceneObject("ground");
        var mc = ground.AddComponent<MeshCollider>();
        var mesh = Primitives.Plane(4, 10f);
        mc.SharedMesh = mesh;
        var ball = Ball(new Vector3(2, 0.5f, 2));
        Run(60);

        // Lowered a metre: the ball, resting on the old surface, drops onto the new one.
        mesh.SetVertices(mesh.VerticesSpan.ToArray().Select(v => v - Vector3.UnitY).ToArray());
        Run(120);

        Assert.InRange(ball.Transform.Position.Y, -0.55f, -0.45f);
    }

    [Fact]
    public void A_mesh_collider_with_a_flat_or_missing_mesh_has_no_hull_and_logs_why()
    {
        var o = new SceneObject("flat");
        var mc = o.AddComponent<MeshCollider>();
        mc.Convex = true;
        int warnings = Log.WarningCount;
        mc.SharedMesh = Primitives.Plane(2, 1f);
        var rb = o.AddComponent<RigidBody>();
        Assert.True(Log.WarningCount > warnings);
        Run(10); // falls freely, without a shape
        Assert.True(rb.Transform.Position.Y < 0f);
        mc.SharedMesh = null;
        Run(1);
    }

    // The order settings arrive in must not change what is built: a flag set with no mesh yet is read at the next build.
    public static TheoryData<string, bool, bool> SettingOrders => new()
    {
        // steps: C = Convex on, c = Convex off, M = wedge mesh, N = no mesh; body added before or after the collider
        { "CM", true, true },
        { "MC", false, true },
        { "CcCM", true, true },
        { "CMNM", true, true },
        { "CM", false, false },  // static: convex hull
        { "CcM", false, false }, // static: triangles
        { "MCc", false, false },
    };

    [Theory]
    [MemberData(nameof(SettingOrders))]
    public void A_mesh_collider_builds_the_same_shape_and_mass_whatever_order_its_settings_come_in(string steps, bool bodyFirst, bool dynamic)
    {
        var wedge = Wedge();
        (int shapes, Vector3 com, Vector3 inertia) Build(string order, bool withBodyFirst)
        {
            var o = new SceneObject("piece");
            RigidBody? rb = dynamic && withBodyFirst ? o.AddComponent<RigidBody>() : null;
            var mc = o.AddComponent<MeshCollider>();
            foreach (char step in order)
            {
                if (step == 'C') mc.Convex = true;
                else if (step == 'c') mc.Convex = false;
                else if (step == 'M') mc.SharedMesh = wedge;
                else mc.SharedMesh = null;
            }
            if (dynamic && rb == null) rb = o.AddComponent<RigidBody>();
            if (rb != null) rb.Mass = 2f;
            return (mc.shapes.Count, rb?.CenterOfMass ?? default, rb?.InertiaTensor ?? default);
        }

        var got = Build(steps, bodyFirst);
        bool hull = dynamic || steps.LastIndexOf('C') > steps.LastIndexOf('c');
        if (hull) Assert.Equal(1, got.shapes);
        else Assert.True(got.shapes > 1, $"expected the wedge's triangles, got {got.shapes} shape(s)");
        if (!dynamic) return;
        var reference = Build("MC", false);
        Assert.Equal(reference.com, got.com);
        Assert.Equal(reference.inertia, got.inertia);
        Approx.Near(new Vector3(1f / 3f, 1f / 3f, 0.5f), got.com, 0.02f);
    }
}
