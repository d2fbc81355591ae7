using System.Runtime.CompilerServices;

namespace Bumpfall.Engine.Tests;

/// <summary>
/// A destroyed object must be collectable: buffers the engine reuses frame after frame (delivered
/// collisions, the snapshots the frame loop walks) once kept a whole finished level reachable.
/// </summary>
public sealed class RetentionTests : PhysicsWorld
{
    sealed class Ticker : Component, IUpdate, IFixedUpdate, ILateUpdate
    {
        public void Update() { }
        public void FixedUpdate() { }
        public void LateUpdate() { }
    }

    sealed class Bumped : Component, ICollisionEnter
    {
        public int Hits;
        public void OnCollisionEnter(Collision c) => Hits++;
    }

    [Theory]
    [InlineData("collided with the floor")]
    [InlineData("was called every frame")]
    public void A_destroyed_object_is_not_kept_alive_by_the_engine(string how)
    {
        Floor().SceneObject.AddComponent<Bumped>();
        var gone = MakeAndDestroy(collide: how.StartsWith("collided", StringComparison.Ordinal));
        for (int i = 0; i < 3; i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }
        Assert.False(gone.IsAlive, $"an object that {how} survives its destruction");
    }

    // Out of line so no local of the test method keeps the object alive.
    [MethodImpl(MethodImplOptions.NoInlining)]
    static WeakReference MakeAndDestroy(bool collide)
    {
        SceneObject o;
        if (collide)
        {
            var ball = Ball(new Vector3(0, 1, 0));
            var bumped = ball.SceneObject.AddComponent<Bumped>();
            for (int i = 0; i < 240 && bumped.Hits == 0; i++) Physics.Simulate(Step);
            Assert.Equal(1, bumped.Hits);
            o = ball.SceneObject;
        }
        else
        {
            o = new SceneObject("ticker");
            o.AddComponent<Ticker>();
            FrameLoop.RunFrame(1 / 60f);
        }
        Scene.Destroy(o);
        // One frame flushes the destruction, the next walks the lists without it; the floor alone never collides again.
        FrameLoop.RunFrame(1 / 60f);
        FrameLoop.RunFrame(1 / 60f);
        Run(10);
        return new WeakReference(o);
    }
}
