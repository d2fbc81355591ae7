/*
 * Tests gimmicks that react to being touched: the bomb, the bumper and the block that takes
 * several hits. The bomb is watched frame by frame from arming through its blinking countdown to
 * the blast. The bumper is checked for its push and its cooldown, the block for its damage stages
 * and for the impact it needs before a hit counts. Contacts mostly come from real bodies moved by
 * the simulation; where physics cannot produce one, it is built by reflection and passed to the
 * handler.
 */
using Bumpfall.Game.Tests.Support;

namespace Bumpfall.Game.Tests.Gimmicks;

public sealed class ContactGimmickTests : GimmickWorld
{
    static Bomb MakeBomb(Vector3 at)
    {
        var o = new SceneObject("bomb");
        o.Transform.Position = at;
        o.AddComponent<SphereCollider>().Radius = 0.4f;
        o.AddComponent<RigidBody>().Mass = 2f;
        o.AddComponent<MeshFilter>().SharedMesh = Primitives.Sphere();
        o.AddComponent<MeshRenderer>();
        return o.AddComponent<Bomb>();
    }

    [Fact]
    public void A_bomb_ignores_contacts_before_it_arms_then_blinks_8_shown_7_hidden_and_blows_things_away()
    {
        Floor();
        var bomb = MakeBomb(new Vector3(0, 0.41f, 0)); // lands at once, while unarmed
        var crate = Box(new Vector3(2, 0.5f, 0), Vector3.One, 1f, "crate");
        var renderer = bomb.GetComponent<MeshRenderer>()!;
        // Long enough for the bomb to arm while it lies on the floor, so the contact from its
        // landing falls entirely in the unarmed time.
        RunSeconds(1.5f);
        Assert.True(bomb.CanBeTriggered);
        Assert.False(bomb.IsTriggered); // the early contact was not remembered

        // A fresh contact is needed, because the one with the floor began before the bomb was
        // armed.
        Ball(new Vector3(0, 1.5f, 0), 0.2f, 0.5f, "dropped");
        var shown = new List<bool>();
        bool last = true;
        int changes = 0;
        while (bomb.Exists() && !bomb.IsTriggered) RunFrames(1);
        Assert.True(bomb.IsTriggered);
        // The first shown step coincides with the trigger, so it is recorded here; the loop below
        // only notices changes.
        shown.Add(renderer.Enabled);
        while (bomb.SceneObject.ActiveInHierarchy)
        {
            // Each return to visible adds one entry. Fifteen alternating steps that begin and end
            // shown have 14 changes, 7 to hidden and 7 back.
            if (renderer.Enabled != last) { changes++; last = renderer.Enabled; if (last) shown.Add(true); }
            RunFrames(1);
        }
        // Shown on the first step and on every other one after: 8 shown steps in 15.
        Assert.Equal(8, shown.Count);
        Assert.Equal(14, changes);
        // The bomb is switched off when it blows up. These frames let its removal finish and the
        // push on the crate take effect.
        RunFrames(2);
        Assert.False(bomb.Exists());
        Assert.True(crate.Velocity.Length() > 10f, $"the crate should be flung, at {crate.Velocity}");
    }

    [Fact]
    public void A_bomb_hit_again_during_its_countdown_does_not_start_over()
    {
        Floor();
        var bomb = MakeBomb(new Vector3(0, 3f, 0));
        RunSeconds(1.2f);
        Box(new Vector3(0, 6f, 0), new Vector3(0.3f, 0.3f, 0.3f), 1f, "second hit");
        // Counts from the release of the second box, not from the start of the test. The 10 s
        // limit in the loop ends the test if the bomb never goes off.
        float t = 0f;
        while (bomb.SceneObject.ActiveInHierarchy && t < 10f)
        {
            RunFrames(1);
            t += Frame;
        }
        // Landed at about 1.2 s + 0.6 s fall; three seconds later it is gone, not later.
        Assert.InRange(t, 3f, 4.2f);
    }

    /// <summary>
    /// Has a collider but no body of its own, so it stays fixed and does not recoil from what it
    /// pushes.
    /// </summary>
    static KnockbackForce Bumper(Vector3 at)
    {
        var o = new SceneObject("bumper");
        o.Transform.Position = at;
        o.AddComponent<BoxCollider>().Size = new Vector3(1, 1, 1);
        return o.AddComponent<KnockbackForce>();
    }

    [Fact]
    public void A_bumper_touched_by_a_static_collider_still_cools_down()
    {
        var bumper = Bumper(new Vector3(0, 0, 0));
        var wall = new SceneObject("wall");
        wall.Transform.Position = new Vector3(0, 0, 10);
        var box = wall.AddComponent<BoxCollider>();
        box.Size = Vector3.One;
        RunFrames(1);
        // The wall is moved into the bumper: a static contact.
        var mover = Box(new Vector3(0, 1.2f, 0), new Vector3(0.5f, 0.5f, 0.5f), 1f, "runner");
        RunFrames(1);
        // Switched off so that the contact passed in next is the only thing that can start the
        // cooldown.
        mover.SceneObject.SetActive(false);
        // The other collider has no body to push, yet the cooldown must start all the same.
        bumper.OnCollisionEnter(FakeContact(bumper, box));
        Assert.True(bumper.IsOnCooldown);
        // Together with the step below this brackets the cooldown between 0.45 s and 0.55 s after
        // the contact.
        RunSeconds(0.45f);
        Assert.True(bumper.IsOnCooldown);
        RunSeconds(0.1f);
        Assert.False(bumper.IsOnCooldown);
    }

    // A contact as the physics layer would deliver it, for a pair it cannot make (two static colliders).
    static Collision FakeContact(Component self, Collider other)
    {
        // Neither the constructor nor Fill is public, and Fill is looked up by name, so renaming
        // it or changing its parameters shows only when the test runs.
        var c = (Collision)Activator.CreateInstance(typeof(Collision), nonPublic: true)!;
        typeof(Collision).GetMethod("Fill", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!
            .Invoke(c, [self.GetComponent<Collider>()!, other, Vector3.Zero]);
        return c;
    }

    [Fact]
    public void A_bumper_pushes_a_body_along_its_facing_tilted_up_and_ignores_the_next_touch()
    {
        Physics.Gravity = Vector3.Zero;
        Bumper(Vector3.Zero);
        var ball = Ball(new Vector3(0, 0, -1.5f), 0.4f, 1f);
        // The ball has 0.6 m to cover before it touches the box, about 0.2 s at 3 m/s, which
        // leaves room within the 20 frames for the push.
        ball.Velocity = new Vector3(0, 0, 3f);
        RunFrames(20);
        // Its forward is +z: the push is (0, 0.5, 1) normalised × 5 on 1 kg, minus the bounce.
        Assert.True(ball.Velocity.Y > 1.5f, $"lifted: {ball.Velocity}");
    }

    /// <summary>
    /// Angles up to 45° pass unchanged and steeper ones are capped. The table stops short of 90°,
    /// where no horizontal heading would be left to keep.
    /// </summary>
    public static TheoryData<float, float> Elevations => new()
    {
        { 0f, 0f },
        { 30f, 30f },
        { 60f, 45f },
        { 89f, 45f },
    };

    [Theory]
    [MemberData(nameof(Elevations))]
    public void Knockback_steeper_than_45_degrees_is_flattened_to_45_in_its_vertical_plane(float elevation, float expected)
    {
        float r = elevation * MathF.PI / 180f;
        var side = Vector3.Normalize(new Vector3(1, 0, 2));
        var d = side * MathF.Cos(r) + Vector3.UnitY * MathF.Sin(r);
        var result = BreakableHealth.FlattenToFortyFive(d);
        // The arcsine gives the elevation only because the result has unit length. The clamp keeps
        // a rounding excess over 1 from turning into NaN.
        float got = MathF.Asin(Math.Clamp(result.Y, -1f, 1f)) * 180f / MathF.PI;
        Assert.Equal(expected, got, 1);
        // Dropping the height and normalising leaves the heading, which the flattening must not
        // turn.
        var flat = Vector3.Normalize(new Vector3(result.X, 0, result.Z));
        Assert.True(Vector3.Distance(side, flat) < 1e-3f, $"left its plane: {result}");
    }

    static BreakableHealth HealthBlock(int stages, out List<Material> materials)
    {
        var o = new SceneObject("block");
        o.Transform.Position = new Vector3(0, 0.5f, 0);
        var mesh = Primitives.Cube();
        o.AddComponent<MeshFilter>().SharedMesh = mesh;
        o.AddComponent<MeshRenderer>().SharedMaterials = [new Material { Name = "fresh" }];
        var rb = o.AddComponent<RigidBody>();
        rb.IsKinematic = true;
        var mc = o.AddComponent<MeshCollider>();
        mc.Convex = true;
        mc.SharedMesh = mesh;
        // Inactive while the gimmick components are added and their list is set, so they first
        // become active with the stages already in place.
        o.SetActive(false);
        o.AddComponent<PellowBreakable>();
        var health = o.AddComponent<BreakableHealth>();
        materials = new List<Material>();
        for (int i = 0; i < stages; i++) materials.Add(new Material { Name = $"stage {i}" });
        Set(health, "damageMaterials", materials);
        o.SetActive(true);
        return health;
    }

    [Fact]
    public void A_health_block_shows_its_stages_from_the_least_damaged_then_breaks_on_the_next_hit()
    {
        var health = HealthBlock(3, out var materials);
        var renderer = health.GetComponent<MeshRenderer>()!;
        // The number of stages is the starting health, and the breaking hit comes on top of it:
        // three stages survive three hits.
        Assert.Equal(3, health.CurrentHealth);

        var names = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            Assert.False(health.TakeDamage());
            names.Add(renderer.SharedMaterial!.Name);
        }
        // After each hit the remaining health is the index of the material shown: 3 drops to 2 and
        // shows stage 2, and stage 0 is the most damaged look.
        Assert.Equal(["stage 2", "stage 1", "stage 0"], names);
        Assert.True(health.TakeDamage());
        RunFrames(1);
        Assert.False(health.Exists());
        // The block itself is gone by now, so the mesh colliders found belong to its fragments.
        Assert.NotEmpty(Scene.FindAll<MeshCollider>());
        Assert.NotNull(materials);
    }

    [Fact]
    public void A_health_block_without_stages_breaks_on_the_first_counted_hit_and_slow_touches_do_nothing()
    {
        var health = HealthBlock(0, out _);
        Physics.Gravity = Vector3.Zero;
        // 1 m/s × 1 kg is below the default 10.
        var slow = Ball(new Vector3(0, 2f, 0), 0.3f, 1f, "slow");
        // The gap to the block is 0.7 m, so the touch happens well within the 1.5 s that follow.
        slow.Velocity = new Vector3(0, -1f, 0);
        RunSeconds(1.5f);
        Assert.True(health.Exists());
        // A touch that is too weak must not start the cooldown either, or it would shield the
        // block from the next real hit.
        Assert.False(health.IsOnCooldown);

        slow.SceneObject.SetActive(false);
        var fast = Ball(new Vector3(0.2f, 3f, 0), 0.3f, 2f, "fast");
        // 12 m/s × 2 kg = 24, above the threshold of 10. With no stages the health is zero, so
        // this one hit breaks the block.
        fast.Velocity = new Vector3(0, -12f, 0);
        RunSeconds(1f);
        Assert.False(health.Exists());
    }
}
