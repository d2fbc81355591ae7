/*
 * Tests the blast that GimmickUtilities.ApplyAreaDamage deals around a point, plus the small range
 * and queue helpers of the same class. A blast finds colliders, but its effect belongs to their
 * owner: an enemy is hit once per id through OnDamage, and a plain body gets one impulse. The
 * tests therefore use owners with several colliders and count what arrives. RecordingEnemy stands
 * in for a real enemy and stores the damage vectors without moving.
 */
using Bumpfall.Game.Tests.Support;

namespace Bumpfall.Game.Tests.Gimmicks;

public sealed class DamageTests : GimmickWorld
{
    /// <summary>An enemy that only records the hits it is given.</summary>
    public sealed class RecordingEnemy : Enemy
    {
        public readonly List<Vector3> Hits = new();

        public void SetId(int id) => Id = id;

        /// <summary>
        /// Only stores the vector, so an enemy stays where it was placed and a second blast meets
        /// the same layout.
        /// </summary>
        public override void OnDamage(Vector3 damage) => Hits.Add(damage);
    }

    /// <summary>An enemy body of several colliders on child bodies, like a ragdoll.</summary>
    static RecordingEnemy Fighter(int id, Vector3 at)
    {
        var root = new SceneObject($"enemy {id}");
        root.Transform.Position = at;
        var enemy = root.AddComponent<RecordingEnemy>();
        enemy.SetId(id);
        // Four colliders on four bodies lie within reach of the blast, so counting per collider or
        // per body would give four hits.
        for (int i = 0; i < 4; i++)
        {
            var part = new SceneObject($"part {i}");
            part.SetParent(root, false);
            part.Transform.LocalPosition = new Vector3(0, 0.4f * i, 0);
            part.AddComponent<SphereCollider>().Radius = 0.2f;
            part.AddComponent<RigidBody>().UseGravity = false;
        }
        return enemy;
    }

    [Fact]
    public void One_area_damage_hits_each_enemy_once_by_id_and_a_second_one_hits_again()
    {
        var a = Fighter(1, new Vector3(2, 0, 0));
        var b = Fighter(2, new Vector3(-2, 0, 0));
        // A second body carrying the same id counts as the same enemy.
        var twin = Fighter(1, new Vector3(0, 0, 2));
        RunFrames(1);

        GimmickUtilities.ApplyAreaDamage(Vector3.Zero, 5f, 100f, 500f);

        // Which of the two is hit depends on the order in which the colliders are found, so only
        // the sum is fixed.
        Assert.Equal(1, a.Hits.Count + twin.Hits.Count);
        Assert.Single(b.Hits);
        Assert.True(b.Hits[0].X < 0f, "pushed away from the centre");

        // The ids already hit are remembered for one call only; the second blast starts afresh.
        GimmickUtilities.ApplyAreaDamage(Vector3.Zero, 5f, 100f, 500f);
        Assert.Equal(2, b.Hits.Count);
    }

    [Fact]
    public void A_plain_body_is_pushed_once_with_the_linear_falloff_and_swapped_bounds_change_nothing()
    {
        Physics.Gravity = Vector3.Zero;
        var near = Box(new Vector3(1, 0, 0), new Vector3(0.5f, 3f, 0.5f), 1f, "near");
        var child = new SceneObject("second collider");
        child.SetParent(near.SceneObject, false);
        // Places the child object √2 m from the centre while the box's object is 1 m away, so the
        // push reveals which collider was used.
        child.Transform.LocalPosition = new Vector3(0, 1, 0);
        child.AddComponent<SphereCollider>().Radius = 0.3f;
        var far = Box(new Vector3(0, 0, -4.5f), Vector3.One, 2f, "far");
        RunFrames(1);

        // The strengths are given larger first. They are put in order, so the push is still 500 at
        // the centre and falls to 100 at the radius.
        GimmickUtilities.ApplyAreaDamage(Vector3.Zero, 5f, 500f, 100f);
        // One step is enough to turn the impulse into a velocity that can be read.
        Physics.Simulate(1f / 120f);

        // 500 − 400 × d/5 on 1 kg for whichever collider came first (its object 1 m or √2 m out),
        // never the sum of both.
        float speed = near.Velocity.Length();
        // At 1 m the push is 500 − 80 = 420, at √2 m about 387. Both together would give over 800
        // and fail either check.
        Assert.True(MathF.Abs(speed - 420f) < 1f || MathF.Abs(speed - (500f - 400f * MathF.Sqrt(2f) / 5f)) < 1f, $"speed {speed}");
        // Object 4.5 m out: 500 − 400 × 0.9 = 140 on 2 kg, straight back along −z.
        Assert.Equal(70f, -far.Velocity.Z, 0);
    }

    [Fact]
    public void A_body_at_the_centre_gets_a_zero_push_and_static_colliders_use_nothing()
    {
        Physics.Gravity = Vector3.Zero;
        var wall = new SceneObject("wall");
        wall.Transform.Position = new Vector3(0, 0, 1);
        wall.AddComponent<BoxCollider>().Size = new Vector3(1, 1, 0.2f);
        var ball = Ball(Vector3.Zero, 0.3f);
        var centred = new SceneObject("enemy 3").AddComponent<RecordingEnemy>();
        centred.SetId(3);
        // Far outside the 2 m radius of the first blast, so each call reaches one target.
        centred.Transform.Position = new Vector3(20, 0, 0);
        centred.SceneObject.AddComponent<SphereCollider>().Radius = 0.3f;
        centred.SceneObject.AddComponent<RigidBody>().UseGravity = false;
        RunFrames(1);

        GimmickUtilities.ApplyAreaDamage(Vector3.Zero, 2f, 100f, 500f);
        GimmickUtilities.ApplyAreaDamage(new Vector3(20, 0, 0), 2f, 100f, 500f);
        Physics.Simulate(1f / 120f);

        // There is no direction from the centre to itself, and normalising a zero vector would
        // give NaN. The push has to come out as exactly zero.
        Assert.Equal(Vector3.Zero, ball.Velocity);
        // The enemy is still told of the hit once, with a zero vector, rather than being skipped.
        Assert.Equal(Vector3.Zero, Assert.Single(centred.Hits));
    }

    [Fact]
    public void Area_damage_before_the_buffer_exists_says_so()
    {
        // Puts the class back in its state before initialisation. The private field is found by
        // name, so renaming it breaks this test at run time.
        typeof(GimmickUtilities).GetField("raycastCache", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!.SetValue(null, null);
        var e = Assert.Throws<InvalidOperationException>(() => GimmickUtilities.ApplyAreaDamage(Vector3.Zero, 1f, 1f, 2f));
        // The message has to name the call that was forgotten, which a bare null reference error
        // would not do.
        Assert.Contains("Initialize", e.Message);
    }

    /// <summary>
    /// Integer ranges are drawn with an exclusive upper bound, so equal bounds would hold nothing:
    /// (5, 5) becomes (5, 6), while (3, 8) is left alone.
    /// </summary>
    [Theory]
    [InlineData(5, 5, 5, 6)]
    [InlineData(10, 5, 5, 10)]
    [InlineData(7, 3, 3, 7)]
    [InlineData(3, 8, 3, 8)]
    public void The_integer_range_is_ordered_and_never_empty(int min, int max, int expectedMin, int expectedMax)
    {
        GimmickUtilities.ValidateRange(ref min, ref max);
        Assert.Equal((expectedMin, expectedMax), (min, max));
    }

    /// <summary>
    /// Equal bounds stay equal for floats, unlike in the integer overload. The type of the ref
    /// arguments selects which one runs.
    /// </summary>
    [Theory]
    [InlineData(2f, 1f, 1f, 2f)]
    [InlineData(1f, 1f, 1f, 1f)]
    public void The_float_range_is_only_ordered(float min, float max, float expectedMin, float expectedMax)
    {
        GimmickUtilities.ValidateRange(ref min, ref max);
        Assert.Equal((expectedMin, expectedMax), (min, max));
    }

    [Fact]
    public void Try_dequeue_takes_the_oldest_and_reports_an_empty_queue()
    {
        var q = new Queue<string>(["a", "b"]);
        Assert.True(GimmickUtilities.TryDequeue(q, out var first));
        Assert.Equal("a", first);
        Assert.True(GimmickUtilities.TryDequeue(q, out _));
        // An empty queue is reported by the return value and a null result, where a plain Dequeue
        // would throw.
        Assert.False(GimmickUtilities.TryDequeue(q, out var none));
        Assert.Null(none);
    }
}
