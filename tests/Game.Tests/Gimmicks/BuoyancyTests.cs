/*
 * Tests the water volume, a trigger box that pushes up the bodies inside it and spawns a splash
 * when one enters. CalculateVolume is checked directly for each collider shape, since the lift is
 * built on its result. The other tests place bodies in the water, run frames and read velocities,
 * or follow the list of active splashes as it reaches its cap.
 */
using Bumpfall.Game.Tests.Support;

namespace Bumpfall.Game.Tests.Gimmicks;

public sealed class BuoyancyTests : GimmickWorld
{
    static Buoyancy Water(Vector3 size)
    {
        var o = new SceneObject("water");
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = true;
        return o.AddComponent<Buoyancy>();
    }

    /// <summary>
    /// The capsule height includes both caps: radius 0.5 and height 2 leave a 1 m cylinder of
    /// 0.7854 plus a sphere of 0.5236. At height 1 only the sphere remains.
    /// </summary>
    public static TheoryData<string, float> Volumes => new()
    {
        { "sphere r 0.5", 0.5235988f },
        { "box 1 x 2 x 3", 6f },
        { "capsule r 0.5 h 2", 1.3089969f },
        { "capsule r 0.5 h 1", 0.5235988f },
    };

    [Theory]
    [MemberData(nameof(Volumes))]
    public void Volumes_come_from_the_collider_shape_not_its_scale(string shape, float expected)
    {
        var o = new SceneObject(shape);
        // A scale that entered the result would make it 27 times too large.
        o.Transform.LocalScale = new Vector3(3f);
        Collider c = shape switch
        {
            "sphere r 0.5" => o.AddComponent<SphereCollider>(),
            "box 1 x 2 x 3" => o.AddComponent<BoxCollider>(),
            _ => o.AddComponent<CapsuleCollider>(),
        };
        if (c is BoxCollider b) b.Size = new Vector3(1, 2, 3);
        if (c is SphereCollider s) s.Radius = 0.5f;
        if (c is CapsuleCollider cap)
        {
            cap.Radius = 0.5f;
            cap.Height = shape.EndsWith("h 2") ? 2f : 1f;
        }
        Assert.Equal(expected, Buoyancy.CalculateVolume(c), 4);
    }

    [Fact]
    public void Other_colliders_use_their_world_bounds()
    {
        var o = new SceneObject("mesh");
        // Unlike the known shapes, the world box does follow the scale: a unit cube stretched to 2
        // along x has a volume of 2.
        o.Transform.LocalScale = new Vector3(2f, 1f, 1f);
        var mc = o.AddComponent<MeshCollider>();
        mc.SharedMesh = Primitives.Cube();
        // The world box carries the physics engine's small contact margin.
        Assert.InRange(Buoyancy.CalculateVolume(mc), 2f, 2.2f);
    }

    /// <summary>
    /// The lift is an acceleration of 10 per unit of volume, so the ball of 0.5236 gets 5.236 and
    /// the unit box 10, whatever their masses of 3 and 7.
    /// </summary>
    [Theory]
    [InlineData("ball", 5.2359877f)]
    [InlineData("box", 10f)]
    public void Bodies_in_the_water_get_a_mass_free_lift_by_volume(string kind, float lift)
    {
        // Deep enough that the faster body, rising some 12 m during the test, stays far below the
        // surface at 50 m.
        Water(new Vector3(10, 100, 10));
        Physics.Gravity = Vector3.Zero;
        var rb = kind == "ball" ? Ball(Vector3.Zero, 0.5f, 3f) : Box(Vector3.Zero, Vector3.One, 7f);

        RunFrames(31); // the lift starts in the step after the first overlap
        float v0 = rb.Velocity.Y;
        RunFrames(60);

        // Sixty frames are one second, so the gain in speed is the acceleration itself.
        Assert.Equal(lift, (rb.Velocity.Y - v0) / 1f, 1);
    }

    [Fact]
    public void The_eleventh_splash_replaces_the_first_and_splashes_land_under_the_effect_root()
    {
        var water = Water(new Vector3(40, 2, 40));
        var root = new SceneObject("effects");
        var prefab = SceneObject.CreateDetached("Splash");
        var ps = prefab.AddComponent<ParticleSystem>();
        // With automatic play off, a splash found playing below must have been started by the
        // water.
        JsonRecord.FromJsonOverwrite("""{ "playOnAwake": false }""", ps);
        Set(water, "particlePrefab", ps);
        Set(water, "effectRoot", root.Transform);
        Physics.Gravity = Vector3.Zero;

        var made = new List<SceneObject>();
        for (int i = 0; i < 11; i++)
        {
            // The balls are 2 m apart and 0.6 m wide, so they never touch, and one per frame gives
            // the splashes a clear order.
            Ball(new Vector3(i * 2 - 10, 0, 0), 0.3f);
            RunFrames(1);
            made.Add(water.ActiveParticles.Last());
        }
        // Gives the displaced first splash a frame to be destroyed.
        RunFrames(1);

        Assert.Equal(10, water.ActiveParticles.Count);
        Assert.False(made[0].Exists());
        for (int i = 1; i < 11; i++)
        {
            Assert.True(made[i].Exists());
            Assert.Same(root.Transform, made[i].Transform.Parent);
            Assert.True(made[i].GetComponent<ParticleSystem>()!.IsPlaying);
        }
        // Ball 5 was placed at x = 5 × 2 − 10 = 0, so its splash belongs at the origin.
        Assert.Equal(new Vector3(0, 0, 0), made[5].Transform.Position);
    }

    [Fact]
    public void Water_without_a_splash_still_lifts_and_makes_nothing()
    {
        Water(new Vector3(10, 10, 10));
        var ball = Ball(Vector3.Zero, 0.5f);
        RunFrames(60);
        // A free fall of one second would reach −9.81 m/s. The lift of about 5.24 leaves roughly
        // −4.6, just above the limit of −4.81.
        Assert.True(ball.Velocity.Y > -9.81f + 5f);
        Assert.Single(Scene.FindAll<SphereCollider>());
    }
}
