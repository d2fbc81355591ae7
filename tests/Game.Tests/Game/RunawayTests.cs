namespace Bumpfall.Game.Tests.Game;

/// <summary>Where a runaway standing at the origin facing +z flees to, over static ground pieces.</summary>
public sealed class RunawayTests : EngineTest
{
    static readonly Vector3 start = new(0, 1, 0);
    static readonly Vector3 forward = Vector3.UnitZ;

    // A ground piece with its top at height 0, spanning [minX, maxX] × [minZ, maxZ].
    static void Ground(float minX, float maxX, float minZ, float maxZ)
    {
        var o = new SceneObject("ground");
        o.Transform.Position = new Vector3((minX + maxX) / 2, -0.5f, (minZ + maxZ) / 2);
        o.AddComponent<BoxCollider>().Size = new Vector3(maxX - minX, 1, maxZ - minZ);
        o.AddComponent<Ground>();
    }

    static EnemyRunaway Runaway(float groundMargin)
    {
        var r = new SceneObject("runaway").AddComponent<EnemyRunaway>();
        JsonRecord.FromJsonOverwrite($$"""{ "groundMargin": {{groundMargin}} }""", r);
        return r;
    }

    static void AssertNear(Vector3 expected, Vector3? actual)
    {
        Assert.NotNull(actual);
        Approx.Near(expected, actual!.Value, 1e-3f);
    }

    // On a wide field every direction runs out at its last sample below 10 m (margin + 1, + 1.5, ...); the
    // direction most away from the player wins, the first scanned (straight behind) on a tie.
    [Theory]
    [InlineData(0f, 1f, 3f, 0f, 0f, -1f, 9.5f)]         // player ahead: straight behind
    [InlineData(0f, 1f, -3f, 0f, 0f, 1f, 9.5f)]         // player behind: straight ahead
    [InlineData(3f, 1f, 3f, 0f, -1f, -1f, 9.5f)]        // player ahead right: back left
    [InlineData(-2f, 1f, 0f, 0f, 1f, 0f, 9.5f)]         // player left: to the right
    [InlineData(1.24264f, 1f, 3f, 0f, -0.41421f, -1f, 9.5f)] // 22.5° off straight behind
    [InlineData(0f, 5f, 0f, 0f, 0f, -1f, 9.5f)]         // player overhead: every direction at 90°, the first kept
    [InlineData(3f, 1f, 3f, 0.25f, -1f, -1f, 9.75f)]    // the margin shifts the samples
    [InlineData(3f, 1f, 3f, 0.5f, -1f, -1f, 9.5f)]
    public void On_a_flat_field_it_flees_to_the_last_sample_most_directly_away_from_the_player(
        float px, float py, float pz, float margin, float dx, float dz, float distance)
    {
        Ground(-20, 20, -20, 20);
        var target = Runaway(margin).FindRunawayTarget(start, forward, new Vector3(px, py, pz));
        AssertNear(start + distance * Vector3.Normalize(new Vector3(dx, 0, dz)), target);
    }

    [Fact]
    public void The_direction_counts_not_the_distance_and_the_scan_does_not_jump_a_gap()
    {
        Ground(-20, 20, -20, 1.8f);
        Ground(-20, 20, 2.5f, 20); // beyond a gap straight ahead
        var target = Runaway(0).FindRunawayTarget(start, forward, new Vector3(0, 1, -3));
        AssertNear(new Vector3(0, 1, 1.5f), target);
    }

    // Samples start at margin + 1 m; ground that ends before the first one (with the margin's ring) leaves no way out.
    [Theory]
    [InlineData(0.6f, 0f, false)]  // even the diagonal samples at 0.71 m are off it
    [InlineData(1.2f, 0.5f, false)]
    [InlineData(1.2f, 0f, true)]
    public void Cornered_on_a_small_piece_it_finds_a_destination_only_if_the_first_sample_has_ground(float halfSize, float margin, bool found)
    {
        Ground(-halfSize, halfSize, -halfSize, halfSize);
        var target = Runaway(margin).FindRunawayTarget(start, forward, new Vector3(0, 1, 3));
        Assert.Equal(found, target != null);
        if (found) Assert.True(target!.Value.Z < 0f, $"fled to {target}, towards the player");
    }
}
