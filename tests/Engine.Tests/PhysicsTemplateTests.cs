namespace Bumpfall.Engine.Tests;

public sealed class PhysicsTemplateTests : PhysicsWorld
{
    readonly string root;
    readonly string oldRoot = Resources.Root;

    public PhysicsTemplateTests()
    {
        EngineRuntime.Initialize();
        root = TempFolder;
        Resources.Root = root;
    }

    public override void Dispose()
    {
        Resources.Root = oldRoot;
        base.Dispose();
    }

    // Settings a content author can get wrong: a weightless body, an axis that does not exist,
    // a joint to itself, limits the wrong way round, a collider with a negative size.
    const string Odd = """
    {
      "name": "Odd",
      "children": [
        { "name": "Ground", "position": [0, -0.5, 0], "components": [ { "type": "BoxCollider", "size": [20, -1, 20] } ] },
        { "name": "Body", "position": [0, 2, 0], "components": [
          { "type": "CapsuleCollider", "radius": 0.3, "height": 1.5, "direction": 7 },
          { "type": "RigidBody", "mass": -2, "drag": -1, "maxAngularVelocity": -5 },
          { "type": "RagdollJoint", "connectedBody": "#Body:RigidBody", "lowTwistLimit": 30, "highTwistLimit": -30 } ] },
        { "name": "Hull", "position": [3, 1, 0], "components": [
          { "type": "MeshCollider", "sharedMesh": "primitive:sphere", "convex": true },
          { "type": "RigidBody", "mass": 2, "useGravity": false, "isKinematic": false } ] }
      ]
    }
    """;

    [Fact]
    public void Bad_physics_settings_in_a_template_are_made_safe_with_a_warning_and_the_scene_runs()
    {
        File.WriteAllText(Path.Combine(root, "Odd.json"), Odd);
        int errors = Log.ErrorCount, warnings = Log.WarningCount;
        var scene = Scene.Instantiate(Resources.Load<SceneObject>("Odd")!);
        var body = scene.Transform.Find("Body")!.SceneObject.GetComponent<RigidBody>()!;
        var hull = scene.Transform.Find("Hull")!.SceneObject.GetComponent<RigidBody>()!;
        Assert.True(Log.WarningCount > warnings);
        Assert.Equal(1f, body.Mass);
        Assert.False(body.GetComponent<RagdollJoint>()!.IsHolding); // a body cannot be jointed to itself
        Run(240);
        Assert.Equal(errors, Log.ErrorCount);
        Assert.InRange(body.WorldCenterOfMass.Y, 0.2f, 0.9f); // came to rest on the ground
        Approx.Near(new Vector3(3, 1, 0), hull.Transform.Position, 1e-4f); // weightless hull floats
        Assert.Equal(2f, hull.Mass);
    }
}
