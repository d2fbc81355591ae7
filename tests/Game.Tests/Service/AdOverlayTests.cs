/*
 * Ready must run first: it creates the host at a given screen size, starts the test network and
 * waits until one interstitial is loaded. Show then puts the ad up, and Tap or direct pointer
 * changes press on it, with host steps between them so that input is handled. Positions come from
 * ScreenRect, which measures the live overlay, and the click event of the network feeds the clicks
 * counter the tests check.
 */
using Bumpfall.Services;

namespace Bumpfall.Game.Tests.Service;

/// <summary>
/// The test network's interstitial in the real overlay template, pressed by scripted pointers:
/// where its targets sit, and which presses count as a click on the ad.
/// </summary>
public sealed class AdOverlayTests : IDisposable
{
    const string Unit = "interstitial-unit";
    readonly ServiceFixture fx = new();
    HeadlessHost host = null!;
    int clicks;

    public void Dispose() => fx.Dispose();

    void Ready(int width = 540, int height = 960)
    {
        host = new HeadlessHost(screenWidth: width, screenHeight: height);
        TestAdNetwork.Configure(new TestAdSettings { LoadDelay = 0.05f, CloseButtonDelay = 0.5f });
        TestAdNetwork.OnInterstitialClicked += (_, _) => clicks++;
        TestAdNetwork.Initialize();
        Assert.True(host.RunUntil(() => TestAdNetwork.IsInitialized, 30));
        // Loading is asked for only once the network reports itself initialised, and the second
        // wait ensures that Show has an ad to display.
        TestAdNetwork.LoadInterstitial(Unit);
        Assert.True(host.RunUntil(() => TestAdNetwork.IsInterstitialReady(Unit), 30));
    }

    /// <summary>
    /// Inactive objects are included because one test measures the card before the ad is shown.
    /// </summary>
    static TestOverlay Overlay => Scene.FindFirst<TestOverlay>(includeInactive: true)!;

    /// <summary>The window rectangle (pixels, bottom-left origin) of an object of the overlay.</summary>
    static Rect ScreenRect(string path)
    {
        var rt = Overlay.Transform.Find(path)!.SceneObject.GetComponent<RectTransform>()!;
        float scale = Overlay.GetComponent<Canvas>()!.GetScaleFactor(UiSystem.ScreenSize.X, UiSystem.ScreenSize.Y);
        var r = rt.Rect;
        // Rect is in canvas units relative to the object's position, while ScreenPosition is
        // already in pixels, so only the Rect corners are scaled.
        return new Rect(rt.ScreenPosition + r.Min * scale, rt.ScreenPosition + r.Max * scale);
    }

    void Show()
    {
        TestAdNetwork.ShowInterstitial(Unit, "test");
        host.Step();
    }

    /// <summary>
    /// Press and release get a step each; set together before one step, the press would never be
    /// seen.
    /// </summary>
    void Tap(Vector2 at)
    {
        host.Pointers.Set(EventSystem.MousePointerId, at, true);
        host.Step();
        host.Pointers.Set(EventSystem.MousePointerId, at, false);
        host.Step();
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 2340)] // a tall phone
    [InlineData(1280, 1024)] // a desktop window
    public void The_card_sits_in_the_upper_half_and_the_close_button_apart_from_it(int width, int height)
    {
        Ready(width, height);
        Show();
        host.Run(40);
        var card = ScreenRect("Ad/Card");
        var close = ScreenRect("Ad/Close");
        // Y grows upwards, so Min.Y is the card's lower edge; on a 960 pixel high screen it must
        // be at 480 or above.
        Assert.True(card.Min.Y >= height * 0.5f, $"the card reaches down to {1 - card.Min.Y / height:P0} of the screen");
        Assert.True(close.Min.Y > card.Max.Y, "the close button overlaps the card's height");
        // The gap must be at least 2% of the height, 19.2 pixels on a 960 pixel screen, so
        // touching edges fail too.
        Assert.True(close.Min.Y - card.Max.Y >= 0.02f * height, "the close button sits right against the card");
    }

    [Fact]
    public void A_press_that_began_before_the_ad_and_ends_on_the_card_is_no_click()
    {
        Ready();
        var card = ScreenRect("Ad/Card").Center;
        // The pointer goes down before Show and stays down until after the wait, so the card gets
        // the release of a press it never saw begin.
        host.Pointers.Set(EventSystem.MousePointerId, card, true);
        host.Step();
        Show();
        host.Run(40);
        host.Pointers.Set(EventSystem.MousePointerId, card, false);
        host.Step();
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void A_new_press_on_the_card_clicks_but_one_within_the_arm_delay_or_on_the_dimmed_screen_does_not()
    {
        Ready();
        Show();
        var card = ScreenRect("Ad/Card").Center;
        Tap(card); // the thumb already on its way as the ad appeared
        Assert.Equal(0, clicks);
        // Waits out the arm delay. The last tap hits the same point as the first, so only the time
        // since the ad appeared can explain the different result.
        host.Run(30);
        Tap(new Vector2(270, 150)); // the lower screen, where the sprint thumb rests
        Assert.Equal(0, clicks);
        Tap(card);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_down_seen_by_the_card_on_an_earlier_ad_does_not_click_the_next_one()
    {
        Ready();
        Show();
        host.Run(30);
        var target = Overlay.SceneObject.GetComponentInChildren<AdTapTarget>(includeInactive: true)!;
        var card = ScreenRect("Ad/Card").Center;
        // This press is never released: it is still held when the first ad closes and the second
        // one is shown.
        host.Pointers.Set(EventSystem.MousePointerId, card, true);
        host.Step();
        host.Run(30);
        Assert.True(TestAdNetwork.PressClose());
        TestAdNetwork.LoadInterstitial(Unit);
        Assert.True(host.RunUntil(() => TestAdNetwork.IsInterstitialReady(Unit), 30));
        Show();
        host.Run(30);
        // Calls the target directly, bypassing the event system, so the result rests on whether
        // the target still remembers the press from the first ad.
        target.OnPointerClick(EventSystem.GetPointer(EventSystem.MousePointerId)!);
        Assert.Equal(0, clicks);
    }
}
