/*
 * Checks two trigger-driven spawners: one that makes short-lived phantom blocks under a level for
 * a fighter's lower legs, and one that places a pair of cubes at a marked object. The tests call
 * OnTriggerEnter directly with a collider, so no physics contact is needed, and step blocks by
 * hand with ManualFixedUpdate. The constructor builds the level and the phantom spawner below it,
 * and Fighter supplies a body part whose control says whether the fighter is still in motion.
 */
using Bumpfall.Game.Tests.Support;

namespace Bumpfall.Game.Tests.Gimmicks;

public sealed class SpawnedBlockTests : GimmickWorld
{
    /// <summary>
    /// Lets a test set the motion directly, without running the controller's own step.
    /// </summary>
    public sealed class TestControl : ManControl
    {
        public void SetMotion(Motion m) => PrevMotion = m;
    }

    public sealed class IgnoringEnemy : Enemy
    {
        public override bool IgnorePhantomBlock => true;
    }

    readonly Level level;
    readonly PhantomBlockSpawner spawner;

    /// <summary>
    /// xUnit makes a new instance for each test, so the level starts with no blocks. The spawner is
    /// a child of the level, and the blocks end up in a container under that same level.
    /// </summary>
    public SpawnedBlockTests()
    {
        var levelObject = new SceneObject("level");
        level = levelObject.AddComponent<Level>();
        var s = new SceneObject("spawner");
        s.SetParent(levelObject, false);
        s.AddComponent<BoxCollider>().IsTrigger = true;
        spawner = s.AddComponent<PhantomBlockSpawner>();
    }

    /// <summary>
    /// Passing an owner puts the control on the owner's object, so that an Enemy and the control
    /// share one root above the leg; without one a plain fighter root is made.
    /// </summary>
    static (TestControl Control, Collider Part) Fighter(ManPart.PartType type, Component? owner = null)
    {
        var root = owner?.SceneObject ?? new SceneObject("fighter");
        var control = root.AddComponent<TestControl>();
        // The motion must not be None, because the block of a limp fighter vanishes on its next
        // step.
        control.SetMotion(ManControl.Motion.Sprint);
        var part = new SceneObject(type.ToString());
        part.SetParent(root, false);
        part.Transform.LocalPosition = new Vector3(1, 0.5f, 0);
        var rb = part.AddComponent<RigidBody>();
        var collider = part.AddComponent<CapsuleCollider>();
        part.AddComponent<ManPart>().Configure(type, rb, Vector3.Zero, Vector3.Zero);
        return (control, collider);
    }

    [Theory]
    [InlineData(ManPart.PartType.LegL, true)]
    [InlineData(ManPart.PartType.LegR, true)]
    [InlineData(ManPart.PartType.ThighL, false)]
    [InlineData(ManPart.PartType.UpperArmR, false)]
    public void Only_lower_legs_make_blocks(ManPart.PartType type, bool makes)
    {
        var (_, part) = Fighter(type);
        spawner.OnTriggerEnter(part);
        Assert.Equal(makes ? 1 : 0, level.PhantomBlocks.Count);
        if (makes)
        {
            var block = level.PhantomBlocks[0];
            Assert.Equal($"PhantomBlock_{part.SceneObject.InstanceId}", block.Name);
            Assert.Equal("PhantomBlockContainer", block.Transform.Parent!.SceneObject.Name);
            Assert.Same(level.Transform, block.Transform.Parent!.Parent);
            Assert.NotNull(block.GetComponent<BoxCollider>());
        }
    }

    [Fact]
    public void A_block_lasts_its_time_limit_and_the_same_leg_replaces_its_block()
    {
        var (_, leg) = Fighter(ManPart.PartType.LegL);
        spawner.OnTriggerEnter(leg);
        var first = level.PhantomBlocks[0];
        spawner.OnTriggerEnter(leg);
        // The replaced block stays in the list, only deactivated, so the new one is at index 1.
        var second = level.PhantomBlocks[1];
        Assert.False(first.SceneObject.ActiveInHierarchy);

        // 0.1 s in steps of 1/120: alive for eleven steps, gone by the twelfth (or the thirteenth,
        // when float rounding leaves a sliver of time).
        for (int i = 0; i < 11; i++) second.ManualFixedUpdate(1f / 120f);
        Assert.True(second.SceneObject.ActiveInHierarchy);
        second.ManualFixedUpdate(1f / 120f);
        if (second.SceneObject.ActiveInHierarchy) second.ManualFixedUpdate(1f / 120f);
        Assert.False(second.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void A_block_goes_at_once_when_its_fighter_goes_limp()
    {
        var (control, leg) = Fighter(ManPart.PartType.LegR);
        spawner.OnTriggerEnter(leg);
        var block = level.PhantomBlocks[0];
        control.SetMotion(ManControl.Motion.None);
        // One step of 1/120 s is far below the 0.1 s limit, so it must be the change to None that
        // removes the block.
        block.ManualFixedUpdate(1f / 120f);
        Assert.False(block.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void An_ignoring_enemy_gets_no_blocks_but_others_still_do()
    {
        var enemyRoot = new SceneObject("enemy").AddComponent<IgnoringEnemy>();
        var (_, enemyLeg) = Fighter(ManPart.PartType.LegL, enemyRoot);
        var (_, playerLeg) = Fighter(ManPart.PartType.LegL);
        spawner.OnTriggerEnter(enemyLeg);
        Assert.Empty(level.PhantomBlocks);
        spawner.OnTriggerEnter(playerLeg);
        Assert.Single(level.PhantomBlocks);
    }

    [Fact]
    public void A_marked_object_entering_twice_leaves_one_container_with_two_cubes_and_a_marked_parent_does_not_count()
    {
        var cubes = new SceneObject("cube spawner").AddComponent<TriggerCubeSpawner>();
        JsonRecord.FromJsonOverwrite("""{ "cube1Scale": [2, 1, 1], "cube2Offset": [0, 0, 3], "cube2Rotation": [0, 90, 0] }""", cubes);
        var marked = new SceneObject("marked");
        marked.AddComponent<MarkerScript>();
        marked.Transform.SetPositionAndRotation(new Vector3(5, 0, 0), EngineMath.Euler(0, 90, 0));
        var collider = marked.AddComponent<BoxCollider>();
        var childOfMarked = new SceneObject("child");
        childOfMarked.SetParent(marked, false);
        var childCollider = childOfMarked.AddComponent<SphereCollider>();

        cubes.OnTriggerEnter(collider);
        // The second entry must replace the first container, not add another.
        cubes.OnTriggerEnter(collider);
        // The child carries no marker itself; a lookup that climbed to its parent would accept it.
        cubes.OnTriggerEnter(childCollider);
        RunFrames(1);

        var containers = Scene.Roots.Where(r => r.Name == "CubeContainer").ToList();
        var container = Assert.Single(containers);
        Assert.Equal(2, container.Transform.ChildCount);
        var c1 = container.Transform.GetChild(0);
        // The container stands at the marked object's (5, 0, 0), so a 3 m offset along world x
        // gives 8.
        var c2 = container.Transform.GetChild(1);
        Assert.Equal("CubeCollider1", c1.SceneObject.Name);
        Assert.True(Vector3.Distance(new Vector3(2, 1, 1), c1.LossyScale) < 1e-4f);
        // The offset is in the container's frame: turned 90° about y, local +z is world +x.
        Assert.True(Vector3.Distance(new Vector3(8, 0, 0), c2.Position) < 1e-4f, $"{c2.Position}");
        Assert.Single(cubes.ActiveMarkerContainers);
    }
}
