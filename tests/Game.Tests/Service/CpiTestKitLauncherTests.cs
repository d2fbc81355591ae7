/*
 * Checks that a launcher leaves exactly one kit alive, whether or not one was there before. Each
 * test adds the launcher to a new scene object and then searches the scene for kits. No frame runs
 * between the two, so the launcher must do its work while it is being added.
 */
using Bumpfall.Services;
using Ortelo.HyperCasual;

namespace Bumpfall.Game.Tests.Service;

public sealed class CpiTestKitLauncherTests : IDisposable
{
    readonly ServiceFixture fx = new();

    public CpiTestKitLauncherTests() => GameContent.Initialize();

    public void Dispose() => fx.Dispose();

    static SceneObject Launch(string name)
    {
        var scene = new SceneObject(name);
        scene.AddComponent<CpiTestKitLauncher>();
        return scene;
    }

    [Fact]
    public void Without_a_kit_one_comes_from_the_template_with_its_wrapper_and_outlives_the_launcher()
    {
        var scene = Launch("FirstScene");
        var kits = Scene.FindAll<CpiTestKit>(true);
        Assert.Single(kits);
        Assert.Null(kits[0].SceneObject.Transform.Parent);

        // The template's own wrapper is the one started, not a bare one added on demand.
        var adjust = kits[0].GetAdjustWrapper();
        Assert.Same(kits[0].SceneObject, adjust.SceneObject);
        Assert.True(LocalAttribution.Started);

        // The kit has no parent, so it must survive the launcher's object. The frame gives a
        // deferred destruction time to happen before the search.
        Scene.Destroy(scene);
        FrameLoop.RunFrame(1 / 60f);
        Assert.Same(kits[0], Scene.FindFirst<CpiTestKit>());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_kit_already_loaded_is_kept_and_no_second_one_is_made(bool existingActive)
    {
        var existing = new SceneObject("Existing");
        existing.AddComponent<AdjustWrapper>();
        var kit = existing.AddComponent<CpiTestKit>();
        existing.SetActive(existingActive);
        // Both launches must settle for the existing kit, even when its object is inactive.
        Launch("FirstScene");
        Launch("SecondScene");
        Assert.Same(kit, Assert.Single(Scene.FindAll<CpiTestKit>(true)));
    }
}
