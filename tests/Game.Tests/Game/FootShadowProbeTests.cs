using Bumpfall.Game.Tests.Support;

namespace Bumpfall.Game.Tests.Game;

public sealed class FootShadowProbeTests : GimmickWorld
{
    // A foot 0.2 m over a floor whose top is at y = 0, with the fighter's own shin box right under it:
    // the blob belongs on the floor, never on the fighter's own body; over a gap there is none.
    [Theory]
    [InlineData(true, true, 0f)]
    [InlineData(true, false, 0f)]
    [InlineData(false, true, float.NaN)]
    public void The_blob_lies_on_the_ground_below_never_on_the_fighters_own_body(bool floor, bool ownBodyBelow, float groundY)
    {
        if (floor)
        {
            var ground = new SceneObject("floor");
            ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
            ground.AddComponent<BoxCollider>().Size = new Vector3(4f, 1f, 4f);
        }
        var shin = new SceneObject("shin");
        shin.Transform.Position = new Vector3(0f, ownBodyBelow ? 0.1f : 3f, 0f);
        shin.AddComponent<BoxCollider>().Size = new Vector3(0.3f, 0.1f, 0.3f);
        var body = shin.AddComponent<RigidBody>();
        var foot = new SceneObject("foot");
        foot.Transform.Position = new Vector3(0f, 0.2f, 0f);
        var shadow = foot.AddComponent<ContactShadow>();
        RunFrames(1);

        FootShadowProbe.Probe(shadow, [body]);

        Assert.Equal(!float.IsNaN(groundY), shadow.HasGround);
        if (shadow.HasGround) Assert.Equal(groundY, shadow.GroundPoint.Y, 3);
    }
}
