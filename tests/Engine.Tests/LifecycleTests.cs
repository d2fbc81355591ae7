/*
 * Checks when components get their lifecycle calls, how the active state follows the hierarchy,
 * and how routines advance. Probe writes each call into a shared static list, and the tests
 * compare that list after stepping FrameLoop by hand. Routine tests do the same with a local log
 * filled by two nested iterators.
 */
using System.Collections;

namespace Bumpfall.Engine.Tests;

public sealed class LifecycleTests : EngineTest
{
    static readonly List<string> calls = new();

    /// <summary>
    /// xUnit makes a new instance for each test case, but the list is static, so it must be emptied
    /// here or calls from an earlier case would remain.
    /// </summary>
    public LifecycleTests() => calls.Clear();

    sealed class Probe : Component, IAwake, IOnEnable, IStart, IUpdate, IOnDisable, IOnDestroy
    {
        public void Awake() => calls.Add("awake");
        public void OnEnable() => calls.Add("enable");
        public void Start() => calls.Add("start");
        public void Update() => calls.Add("update");
        public void OnDisable() => calls.Add("disable");
        public void OnDestroy() => calls.Add("destroy");
    }

    [Fact]
    public void Calls_come_in_lifecycle_order_and_destroy_waits_for_the_end_of_the_frame()
    {
        var o = new SceneObject("probe");
        var p = o.AddComponent<Probe>();
        Assert.Equal(["awake", "enable"], calls);

        // Awake and OnEnable have already run inside AddComponent; Start waits for the first frame
        // and comes just before the first Update.
        FrameLoop.RunFrame(1 / 60f);
        Assert.Equal(["awake", "enable", "start", "update"], calls);

        // Destroy works in two stages: the object is switched off at once, with OnDisable, but
        // still exists until the next RunFrame finishes it and calls OnDestroy.
        Scene.Destroy(o);
        Assert.False(o.ActiveInHierarchy);
        Assert.True(o.Exists());
        Assert.Equal("disable", calls[^1]);

        FrameLoop.RunFrame(1 / 60f);
        Assert.Equal("destroy", calls[^1]);
        Assert.False(o.Exists());
        Assert.False(p.Exists());
        Assert.DoesNotContain(o, Scene.Roots);
    }

    [Theory]
    [InlineData("grandparent switched off", false)]
    [InlineData("moved under an inactive object", false)]
    [InlineData("moved under an inactive object and back", true)]
    [InlineData("grandparent switched off and on", true)]
    public void Whether_an_object_is_active_follows_changes_made_after_it_was_last_asked(string change, bool active)
    {
        // The answer is kept between changes; every kind of change must drop it.
        var grand = new SceneObject("grand");
        var parent = new SceneObject("parent");
        parent.SetParent(grand);
        var child = new SceneObject("child");
        child.SetParent(parent);
        var off = new SceneObject("off");
        off.SetActive(false);
        // This first question makes the object keep an answer. Without it the last assertion would
        // only test a fresh computation, not whether the change dropped the old one.
        Assert.True(child.ActiveInHierarchy);

        switch (change)
        {
            case "grandparent switched off": grand.SetActive(false); break;
            case "moved under an inactive object": parent.SetParent(off); break;
            case "moved under an inactive object and back":
                parent.SetParent(off);
                // Asking in the middle stores "inactive", so the move back has to drop that answer
                // too. Otherwise the "active" kept from before could pass by luck.
                Assert.False(child.ActiveInHierarchy);
                parent.SetParent(grand);
                break;
            case "grandparent switched off and on":
                grand.SetActive(false);
                Assert.False(child.ActiveInHierarchy);
                grand.SetActive(true);
                break;
        }
        Assert.Equal(active, child.ActiveInHierarchy);
    }

    [Fact]
    public void An_inactive_object_is_not_awoken_until_activated()
    {
        var o = new SceneObject("probe");
        o.SetActive(false);
        o.AddComponent<Probe>();
        // A whole frame passes to show that neither Awake nor Update reaches a component on an
        // inactive object; activation then makes both waiting calls at once.
        FrameLoop.RunFrame(1 / 60f);
        Assert.Empty(calls);
        o.SetActive(true);
        Assert.Equal(["awake", "enable"], calls);
    }

    sealed class Runner : Component
    {
    }

    static IEnumerator Inner(List<string> log)
    {
        log.Add("inner-1");
        yield return null;
        log.Add("inner-2");
    }

    static IEnumerator Outer(List<string> log)
    {
        log.Add("outer-1");
        // Yielding an iterator runs it as a nested routine: Outer goes on only once Inner has
        // ended.
        yield return Inner(log);
        log.Add("outer-2");
        yield return Wait.Seconds(1f);
        log.Add("outer-3");
    }

    [Fact]
    public void Routines_run_their_first_step_at_once_nest_and_wait_scaled_seconds()
    {
        var log = new List<string>();
        var r = new SceneObject("r").AddComponent<Runner>();
        var routine = r.StartRoutine(Outer(log));
        Assert.Equal(["outer-1", "inner-1"], log);

        // One frame resumes Inner to its end and carries on in Outer up to the timed wait, so
        // finishing a nested routine costs no extra frame.
        FrameLoop.RunFrame(0.1f);
        Assert.Equal(["outer-1", "inner-1", "inner-2", "outer-2"], log);

        // Each 0.1 s frame now counts as 0.2 scaled seconds, so the one-second wait ends on the
        // fifth frame, not the tenth.
        Time.TimeScale = 2f;
        for (int i = 0; i < 4; i++) FrameLoop.RunFrame(0.1f);
        Assert.Equal(4, log.Count); // 0.8 scaled seconds so far
        FrameLoop.RunFrame(0.1f);
        Assert.Equal("outer-3", log[^1]);
        Assert.True(routine.IsDone);
    }

    [Fact]
    public void A_routine_stops_when_its_owner_is_destroyed()
    {
        var log = new List<string>();
        var r = new SceneObject("r").AddComponent<Runner>();
        var routine = r.StartRoutine(Outer(log));
        Scene.Destroy(r.SceneObject);
        // Two frames would be enough to log "inner-2" and "outer-2" if the routine were still
        // alive, so the unchanged log shows that it stopped at its first yield.
        FrameLoop.RunFrame(0.1f);
        FrameLoop.RunFrame(0.1f);
        Assert.True(routine.IsDone);
        Assert.Equal(["outer-1", "inner-1"], log);
    }
}
