/*
 * Loads the sandbox scene from the content folder, plays it through the frame loop with scripted
 * keys, and checks where its moving parts end up. The content root, the keyboard and the fixed
 * time step are static state, so the constructor sets them up before the scene is loaded, and
 * Dispose puts the root back and resets the resources and keyboard for the tests that follow.
 */
namespace Bumpfall.Engine.Tests;

public sealed class PhysicsSandboxTests : PhysicsWorld
{
    /// <summary>
    /// A field initializer runs before the constructor body, so this holds the root as it was
    /// before the test replaced it.
    /// </summary>
    readonly string oldRoot = Resources.Root;
    readonly ScriptedKeySource keys = new();

    public PhysicsSandboxTests()
    {
        EngineContent.Initialize();
        Resources.Reset();
        Resources.Root = FindContent();
        Keyboard.Reset();
        Keyboard.Source = keys;
        Time.FixedDeltaTime = Step;
    }

    /// <summary>
    /// Climbs from the test's output folder to the drive root and returns the first content folder
    /// that holds the scene file. Looking for the file itself passes over other folders that happen
    /// to be called content.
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
            // Polling comes first so that a key pressed in the script is seen by the frame about
            // to run.
            Keyboard.Poll();
            FrameLoop.RunFrame(1f / 60f);
        }
    }

    [Fact]
    public void The_sandbox_template_builds_a_working_scene()
    {
        // The count is compared with its value at the start, so errors logged earlier do not
        // matter.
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

        Frames(240); // four seconds
        Assert.InRange(top.Position.Y, 4.4f, 4.6f); // the stack stands
        Assert.InRange(platform.Transform.Position.Y, 2.95f, 3.05f); // held by its joint
        Assert.True(EngineMath.Angle(Quaternion.Identity, spinner.Rotation) > 20f);
        Assert.NotEqual(new Vector3(1.5f), scaler.LocalScale);
        Assert.Contains(zone.Inside, c => c.Name == "TintBall");
        // The chain hangs from its hook, each link still joined to the next.
        Assert.True(Vector3.Distance(links[0].TransformPoint(new Vector3(-0.4f, 0, 0)), new Vector3(4, 7, 0)) < 0.05f);
        // Starts at 1 because the first link is checked against the hook. The ends are at -0.4 and
        // 0.4 along each link's own x axis.
        for (int i = 1; i < links.Length; i++)
        {
            Vector3 joint = links[i].TransformPoint(new Vector3(-0.4f, 0, 0));
            Vector3 previousEnd = links[i - 1].TransformPoint(new Vector3(0.4f, 0, 0));
            Assert.True(Vector3.Distance(joint, previousEnd) < 0.05f, $"link {i} came loose");
        }
        Assert.True(links[5].Position.Y < 5f); // swung down

        // Space is held for exactly one frame. Two seconds later the platform, until now held near
        // y = 3, must have dropped below 0.5.
        keys.Press(Key.Space);
        Frames(1);
        keys.Release(Key.Space);
        Frames(120);
        Assert.True(platform.Transform.Position.Y < 0.5f, $"platform at {platform.Transform.Position}");
        Assert.Equal(errors, Log.ErrorCount);
    }

    public override void Dispose()
    {
        Resources.Root = oldRoot;
        Resources.Reset();
        Keyboard.Reset();
        base.Dispose();
    }
}
