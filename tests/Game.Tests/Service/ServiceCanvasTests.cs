/*
 * Drives the service hub end to end: scripted taps go in, frames run, and the tests read back what
 * the debug menu, overlays and ads show. The constructor wires the pointer source into the frame
 * loop, instantiates the hub's template and starts it with a test kit found in the scene. From
 * then on nothing moves until a frame runs, so tests set state, call FrameLoop or the fixture's
 * run helpers, and only then assert. Taps are aimed through Cell for the keypad code and through
 * Centre for real controls. The engine state is static, which is why the fixture resets it on
 * creation and on disposal.
 */
using System.Globalization;
using Bumpfall.Services;
using Ortelo.HyperCasual;

namespace Bumpfall.Game.Tests.Service;

/// <summary>The service hub built from its template, driven by scripted pointers on a 540 × 960 screen.</summary>
public sealed class ServiceCanvasTests : IDisposable
{
    /// <summary>
    /// Created by the field initializer, so the engine reset and the content root are in place
    /// before the constructor body loads the template. Its own Service stays unbuilt here, because
    /// the hub under test comes from the template instead.
    /// </summary>
    readonly ServiceFixture fx = new();
    readonly ScriptedPointerSource pointers = new();
    readonly SystemService service;

    public ServiceCanvasTests()
    {
        GameContent.Initialize();
        // Both assignments are needed: the event system reads this scripted source, and the frame
        // loop calls Process as its input step. They must follow the fixture's reset of the
        // engine.
        EventSystem.Source = pointers;
        FrameLoop.Input = EventSystem.Process;
        var prototype = Resources.Load<SceneObject>("Ortelo/HyperCasual/Prefabs/SystemService");
        // A failed load gives only null, so the messages the fixture has logged are joined into
        // the failure text to show the reason.
        Assert.True(prototype != null, string.Join("\n", fx.Logs.Select(l => l.Message)));
        service = Scene.Instantiate(prototype).GetComponent<SystemService>()!;
        new SceneObject("Launcher").AddComponent<CpiTestKitLauncher>();
        // The kit is looked up straight after the launcher is added, without a frame between, so
        // the launcher has to bring it while being added.
        var kit = Scene.FindFirst<CpiTestKit>();
        Assert.True(kit != null, "the launcher brought no test kit");
        service.ManualStart(kit, [AbTestEntry.CreateBool(0, "Test0")], null);
    }

    public void Dispose() => fx.Dispose();

    /// <summary>
    /// Press and release get a frame each, so the event system sees the pointer down before it sees
    /// it up. A tap therefore advances game time by two frames, 1/30 of a second.
    /// </summary>
    void Tap(Vector2 at)
    {
        pointers.Set(0, at, down: true);
        FrameLoop.RunFrame(1 / 60f);
        pointers.Set(0, at, down: false);
        FrameLoop.RunFrame(1 / 60f);
    }

    // Keypad digits to cell centres, bottom-left origin.
    static Vector2 Cell(int digit) => new(((digit - 1) % 3) * 180 + 90, ((digit - 1) / 3) * 320 + 160);

    /// <summary>
    /// Corners 0 and 2 lie diagonally opposite, so their average is the middle of the rectangle in
    /// the same screen coordinates that Tap takes.
    /// </summary>
    static Vector2 Centre(Component c)
    {
        Span<Vector2> corners = stackalloc Vector2[4];
        c.GetComponent<RectTransform>()!.GetScreenCorners(corners);
        return (corners[0] + corners[2]) / 2;
    }

    /// <summary>
    /// Climbs the parent chain and counts the root itself as a match; a null object gives false.
    /// </summary>
    static bool IsUnder(SceneObject? o, SceneObject root)
    {
        for (; o != null; o = o.Parent) if (o == root) return true;
        return false;
    }

    Component MenuControl(string path) => service.DebugMenu!.SceneObject.Transform.Find(path)!.SceneObject.GetComponent<Selectable>()!;

    [Fact]
    public void The_hidden_code_opens_the_drawn_menu_whose_controls_work()
    {
        FrameLoop.RunFrame(1 / 60f);
        Assert.False(service.ServiceCanvas!.Enabled); // nothing shown yet
        // Digit 5 lands at (270, 480), the middle of the screen, and 7 at (90, 800), the left cell
        // of the top row.
        foreach (int d in new[] { 5, 7, 9, 1, 3 }) Tap(Cell(d));
        var menu = service.DebugMenu!;
        Assert.True(menu.Visible);
        FrameLoop.RunFrame(1 / 60f);
        Assert.True(service.ServiceCanvas.Enabled);
        Assert.StartsWith("app: ", menu.VersionsText);
        Assert.Contains("dpi", menu.ResolutionText);
        Assert.StartsWith("0: ", menu.TestGroupText);

        // The level-button toggle shows the two buttons; the next button reaches the game.
        int next = 0;
        service.OnNextLevelButton = () => next++;
        Tap(Centre(MenuControl("Visible/Panel/LevelToggle")));
        Assert.True(menu.LvMoveToggle);
        Assert.True(service.LevelButtonsRoot!.ActiveSelf);
        // The menu is closed before the next button is tapped, so the count of 1 also shows that
        // the level buttons outlive the menu that switched them on.
        Tap(Centre(MenuControl("Visible/Panel/Close")));
        Assert.False(menu.Visible);
        Tap(Centre(service.LevelButtonsRoot.Transform.Find("Next")!.SceneObject.GetComponent<Button>()!));
        Assert.Equal(1, next);

        // The FPS toggle creates the overlay from its template and its text fills in.
        foreach (int d in new[] { 7, 9, 1, 3 }) Tap(Cell(d));
        Tap(Centre(MenuControl("Visible/Panel/FpsToggle")));
        var fps = service.FpsViewInstance!;
        Assert.True(fps.Visible);
        FrameLoop.RunFrame(1 / 60f);
        Assert.StartsWith("AVG: ", fps.GetComponentInChildren<Text>()!.Value);
    }

    /// <summary>Runs frames and fails if a frame replaced the text with an equal new string.</summary>
    static List<string> Watch(Func<string> read, int frames)
    {
        var seen = new List<string> { read() };
        int steady = 0;
        for (int i = 0; i < frames; i++)
        {
            // Steps of 1/50 rather than the 1/60 used elsewhere; the FPS test relies on this to
            // expect exactly 50.0 for both figures.
            FrameLoop.RunFrame(1 / 50f);
            string before = seen[^1], now = read();
            if (now == before)
            {
                // The comparison above is by value, while Same checks the reference, so an equal
                // text that was built anew fails here.
                Assert.Same(before, now);
                steady++;
            }
            seen.Add(now);
        }
        // Guards against an empty result: if the text differed on most frames, the reference check
        // would hardly have run. With 120 frames, at least 61 must be unchanged.
        Assert.True(steady > frames / 2, "the text changed on most frames, so nothing was shown to stay");
        return seen;
    }

    [Fact]
    public void The_fps_view_shows_its_figures_and_makes_a_new_text_only_when_they_change()
    {
        service.SetEnableFpsView(true);
        var text = service.FpsViewInstance!.GetComponentInChildren<Text>()!;
        // 600 frames of 1/50 second make 12 seconds, which lets both figures settle at 50 before
        // the exact comparison.
        Watch(() => text.Value, 600);
        var save = service.CurrentSaveData;
        // A steady 50 frames a second, averaged and spike-weighted alike.
        string expected = string.Format(CultureInfo.InvariantCulture, "AVG: {0:F1}\nSPK: {1:F1}\n{2:F0}x{3:F0}({4})\nadT: {5:F1}\naa{6} cs{7}",
            50f, 50f, (float)ServicePlatform.ScreenWidth, (float)ServicePlatform.ScreenHeight, save.urpDpi, service.InterstitialTimer, save.msaa, save.shadowCascadeEnabled ? "1" : "0");
        Assert.Equal(expected, text.Value);
    }

    [Fact]
    public void The_debugger_panel_follows_what_it_shows_without_rebuilding_every_frame()
    {
        TestAdNetwork.ShowMediationDebugger();
        TestOverlay.Ensure();
        var text = Scene.FindFirst<TestOverlay>()!.SceneObject.Transform.Find("Debugger")!.SceneObject.GetComponentInChildren<Text>(true)!;
        var seen = Watch(() => text.Value, 120);
        Assert.True(TestAdNetwork.IsInitialized);
        Assert.Equal("Mediation debugger\nTestNetwork: initialised yes\ncountry US", seen[^1]);

        TestAdNetwork.Configure(new TestAdSettings { CountryCode = "DE" });
        // One frame must be enough for the panel to pick up a changed value, so the saving on
        // rebuilt strings may not delay updates.
        FrameLoop.RunFrame(1 / 60f);
        Assert.EndsWith("country DE", text.Value);

        TestAdNetwork.HideDebuggers();
        TestAdNetwork.ShowCreativeDebugger();
        FrameLoop.RunFrame(1 / 60f);
        Assert.StartsWith("Creative debugger", text.Value);
        TestAdNetwork.HideDebuggers();
        TestAdNetwork.ShowMediationDebugger();
        FrameLoop.RunFrame(1 / 60f);
        Assert.StartsWith("Mediation debugger", text.Value);
    }

    [Fact]
    public void A_shown_interstitial_covers_the_screen_and_its_close_button_ends_it()
    {
        TestAdNetwork.Configure(new TestAdSettings { LoadDelay = 0.2f, CloseButtonDelay = 1f });
        // The ad becomes ready only as frames pass, so showing it earlier would find nothing
        // loaded. The bound of 2000 frames is about 33 seconds of game time, against a load delay
        // of 0.2.
        fx.RunUntil(() => service.InterstitialReady, 2000);
        var show = service.StartRoutine(service.CoTryShowInterstitial(0, null));
        FrameLoop.RunFrame(1 / 60f);
        var overlay = Scene.FindFirst<TestOverlay>()!;
        var ad = overlay.SceneObject.Transform.Find("Ad")!.SceneObject;
        Assert.True(ad.ActiveSelf);
        // Every corner and the middle of the screen land on the ad, over the game and the service canvas.
        foreach (var at in new Vector2[] { new(2, 2), new(538, 2), new(2, 958), new(538, 958), new(270, 480) })
        {
            Assert.True(UiSystem.Raycast(at, out var hit));
            var hitObject = hit!.SceneObject;
            Assert.True(IsUnder(hitObject, ad), $"{at} hits {hitObject?.Name}");
        }
        var close = ad.Transform.Find("Close")!.SceneObject;
        Assert.False(close.ActiveSelf);
        // The close button starts hidden and is due after 1 second, about 60 frames, so 200 leaves
        // ample room.
        fx.RunUntil(() => close.ActiveSelf, 200);
        Tap(Centre(close.GetComponent<Button>()!));
        fx.Run(0.1f);
        Assert.True(show.IsDone);
        Assert.True(service.LastInterstitialShown);
        Assert.False(ad.ActiveSelf);
    }

    [Fact]
    public void A_stuck_ad_brings_up_the_emergency_button_which_continues_the_game()
    {
        TestAdNetwork.Configure(new TestAdSettings { LoadDelay = 0.2f, NeverCloses = true });
        fx.RunUntil(() => service.InterstitialReady, 2000);
        var show = service.StartRoutine(service.CoTryShowInterstitial(0, null));
        // Six seconds pass with an ad that never closes. The routine must still be waiting, and
        // the emergency button must have appeared within that time.
        fx.Run(6f);
        Assert.False(show.IsDone);
        var emergency = service.ServiceCanvas!.SceneObject.Transform.Find("EmergencyButton")!.SceneObject;
        Assert.True(emergency.ActiveSelf);
        Assert.True(service.ServiceCanvas.Enabled);
        Tap(Centre(emergency.GetComponent<Button>()!));
        fx.Run(0.1f);
        Assert.True(show.IsDone);
        Assert.False(emergency.ActiveSelf);
        // Leaving through the emergency button still counts as a shown interstitial, the same
        // result as a normal close.
        Assert.True(service.LastInterstitialShown);
    }

    [Fact]
    public void The_review_dialog_is_drawn_and_closing_it_completes_the_launch()
    {
        FrameLoop.RunFrame(1 / 60f);
        service.RequestInAppReviewForDebug();
        fx.Run(0.1f);
        var review = Scene.FindFirst<TestOverlay>()!.SceneObject.Transform.Find("Review")!.SceneObject;
        Assert.True(review.ActiveSelf);
        Assert.Equal("Enjoying Bumpfall?", review.Transform.Find("Dialog/Title")!.SceneObject.GetComponent<Text>()!.Value);
        Tap(Centre(review.Transform.Find("Dialog/Later")!.SceneObject.GetComponent<Button>()!));
        fx.Run(0.1f);
        Assert.False(LocalStoreReview.DialogVisible);
        Assert.False(review.ActiveSelf);
    }
}
