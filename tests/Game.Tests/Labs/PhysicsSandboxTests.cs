/*
 * Loads the physics sandbox scene from the real content folder and runs it through the engine's
 * frame loop. One test lets it settle, checks its props, then presses Space to drop the platform;
 * the other measures allocation in steady running. The constructor points the static resource
 * root, keyboard and fixed step at test values before a scene loads, and Dispose puts the resource
 * root back.
 */
using Bumpfall.Labs;

namespace Bumpfall.Game.Tests.Labs;

public sealed class PhysicsSandboxTests : PhysicsWorld
{
    /// <summary>
    /// A field initialiser runs before the constructor body, so this holds the root as it was
    /// before the change.
    /// </summary>
    readonly string oldRoot = Resources.Root;
    readonly ScriptedKeySource keys = new();

    public PhysicsSandboxTests()
    {
        EngineRuntime.Initialize();
        Resources.Root = FindContent();
        Keyboard.Source = keys;
        Time.FixedDeltaTime = Step;
    }

    /// <summary>
    /// Climbs from the test binaries towards the drive root and takes the first content folder that
    /// holds the scene, so another folder of that name is passed over.
    /// </summary>
    static string FindContent()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            string c = Path.Combine(d.FullName, "content");
            if (File.Exists(Path.Combine(c, "Scenes", "PhysicsSandbox.json"))) return c;
        }
        throw new InvalidOperationException("content/Scenes/PhysicsSandbox.json not found above the test folder");
    }

    void Frames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            // Polling comes before the frame so that its scripts see the keys as the test has just
            // set them.
            Keyboard.Poll();
            FrameLoop.RunFrame(1f / 60f);
        }
    }

    [Fact]
    public void The_sandbox_template_builds_a_working_scene()
    {
        int errors = Log.ErrorCount;
        var prototype = Resources.Load<SceneObject>("Scenes/PhysicsSandbox");
        Assert.NotNull(prototype);
        Assert.Equal(errors, Log.ErrorCount);
        var scene = Scene.Instantiate(prototype);
        Transform Find(string path) => scene.Transform.Find(path)!;
        var platform = Find("Platform").SceneObject.GetComponent<RigidBody>()!;
        var top = Find("Stack/Crate4");
        var spinner = Find("Spinner");
        var scaler = Find("Scaler");
        var zone = Find("TintZone").SceneObject.GetComponent<SandboxTintVolume>()!;
        var links = Enumerable.Range(0, 6).Select(i => Find($"Chain/Link{i}")).ToArray();

        float lowest = float.MaxValue;
        for (int i = 0; i < 240; i++) // four seconds
        {
            Frames(1);
            // The end swings, so its height after four seconds may be anywhere; the lowest point
            // on the way is what shows that it came down.
            lowest = MathF.Min(lowest, links[5].Position.Y);
        }
        Assert.InRange(top.Position.Y, 4.4f, 4.6f); // the stack stands
        var barrel = Find("Barrel").SceneObject.GetComponent<MeshCollider>()!; // a convex hull from its mesh
        Assert.True(barrel.Convex);
        Assert.InRange(barrel.Bounds.Min.Y, -0.03f, 0.03f);
        Assert.InRange(platform.Transform.Position.Y, 2.95f, 3.05f); // held by its joint
        Assert.True(EngineMath.Angle(Quaternion.Identity, spinner.Rotation) > 20f);
        Assert.NotEqual(new Vector3(1.5f), scaler.LocalScale);
        Assert.Contains(zone.Inside, c => c.Name == "TintBall");
        var tintBall = Find("TintBall").SceneObject.GetComponent<MeshRenderer>()!;
        Assert.Equal(zone.Tint, tintBall.Material!.GetColor("_Color"));
        Assert.NotEqual(zone.Tint, Find("Stack/Crate0").SceneObject.GetComponent<MeshRenderer>()!.Material!.GetColor("_Color"));
        // The chain hangs from its hook, each link still joined to the next.
        Assert.True(Vector3.Distance(links[0].TransformPoint(new Vector3(-0.4f, 0, 0)), new Vector3(-1.5f, 7, 6)) < 0.05f);
        for (int i = 1; i < links.Length; i++)
        {
            // A link's two anchors lie 0.4 m either side of its centre, so joined links have the
            // far end of one on the near end of the next.
            Vector3 joint = links[i].TransformPoint(new Vector3(-0.4f, 0, 0));
            Vector3 previousEnd = links[i - 1].TransformPoint(new Vector3(0.4f, 0, 0));
            Assert.True(Vector3.Distance(joint, previousEnd) < 0.05f, $"link {i} came loose");
        }
        Assert.True(lowest < 5f, $"the chain's end got no lower than {lowest}"); // swung down

        keys.Press(Key.Space);
        // Space has to be down for one polled frame to be noticed; the 120 frames after it give
        // the platform two seconds to fall.
        Frames(1);
        keys.Release(Key.Space);
        Frames(120);
        Assert.True(platform.Transform.Position.Y < 0.5f, $"platform at {platform.Transform.Position}");
        Assert.Equal(errors, Log.ErrorCount);
    }

    [Fact]
    public void The_running_sandbox_steps_without_allocating()
    {
        // Spinning, scaling, a held platform, a swinging chain and a body inside the tint volume.
        Scene.Instantiate(Resources.Load<SceneObject>("Scenes/PhysicsSandbox")!);
        // Eight seconds of warm-up let one-time costs, such as lazily built objects and growing
        // buffers, happen before the count.
        Frames(480);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Frames(120);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    public override void Dispose()
    {
        Resources.Root = oldRoot;
        base.Dispose();
    }
}
