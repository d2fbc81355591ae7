namespace Bumpfall.Engine.Tests;

public sealed class PhysicsContactTests : PhysicsWorld
{
    sealed class ContactLog : Component, ICollisionEnter, ITriggerEnter, ITriggerStay
    {
        public readonly List<(string other, Vector3 relative, Vector3 point, Vector3 normal, int step)> Contacts = new();
        public readonly List<(string kind, string other, int step)> Triggers = new();

        public void OnCollisionEnter(Collision c)
            => Contacts.Add((c.Collider.Name, c.RelativeVelocity, c.GetContact(0).Point, c.GetContact(0).Normal, Physics.StepCount));

        public void OnTriggerEnter(Collider other) => Triggers.Add(("enter", other.Name, Physics.StepCount));

        public void OnTriggerStay(Collider other) => Triggers.Add(("stay", other.Name, Physics.StepCount));
    }

    [Fact]
    public void A_falling_body_reports_its_impact_once_with_the_relative_velocity_and_not_again_while_resting()
    {
        var floor = Floor();
        var floorLog = floor.SceneObject.AddComponent<ContactLog>();
        var ball = Ball(new Vector3(0, 2, 0));
        var log = ball.SceneObject.AddComponent<ContactLog>();
        Vector3 before = Vector3.Zero;
        for (int i = 0; i < 240 && log.Contacts.Count == 0; i++)
        {
            before = ball.Velocity;
            Physics.Simulate(Step);
        }
        Assert.Single(log.Contacts);
        var hit = log.Contacts[0];
        Assert.Equal("floor", hit.other);
        // The ball's view: it moved down into a still floor at about the speed it had before the step.
        Assert.InRange(hit.relative.Y, before.Y + Physics.Gravity.Y * Step * 1.5f, before.Y * 0.9f);
        Assert.InRange(hit.relative.Y, -7f, -5f);
        AssertClose(Vector3.UnitY, hit.normal, 1e-3f);
        Assert.InRange(hit.point.Y, -0.05f, 0.05f);

        // The floor's view is the mirror image.
        Assert.Single(floorLog.Contacts);
        AssertClose(-hit.relative, floorLog.Contacts[0].relative, 1e-4f);
        AssertClose(-Vector3.UnitY, floorLog.Contacts[0].normal, 1e-3f);

        Run(240);
        Assert.Single(log.Contacts);
        Assert.Single(floorLog.Contacts);
        Assert.InRange(ball.Transform.Position.Y, 0.45f, 0.55f);
    }
}
