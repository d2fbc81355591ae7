using System.Globalization;
using Bumpfall.Engine;

namespace Bumpfall.Services;

/// <summary>
/// What the stand-in SDKs draw in the window: the test network's full-screen ad with its close
/// button, the bottom banner, the debugger panel, and the store's review dialog. Created from its
/// template the first time an SDK needs the screen, and kept in step with the SDKs every frame.
/// </summary>
public sealed class TestOverlay : Component, IStart, IUpdate
{
    public const string TemplatePath = "Services/TestOverlay";

    [SerializeField] SceneObject? adRoot;
    [SerializeField] AdTapTarget? adBody;
    [SerializeField] Text? adTitle;
    [SerializeField] Text? adCountdown;
    [SerializeField] Button? adCloseButton;
    [SerializeField] SceneObject? bannerRoot;
    [SerializeField] Image? bannerImage;
    [SerializeField] Button? bannerButton;
    [SerializeField] SceneObject? debuggerRoot;
    [SerializeField] Text? debuggerText;
    [SerializeField] Button? debuggerCloseButton;
    [SerializeField] SceneObject? reviewRoot;
    [SerializeField] Text? reviewTitle;
    [SerializeField] Button? reviewRateButton;
    [SerializeField] Button? reviewLaterButton;
    ShownAd? lastAd;
    int lastSecond = -1;
    bool debuggerShown, shownMediation, shownInitialized;
    string? shownCountry;

    /// <summary>Makes sure an overlay is in the scene; without its template the SDKs run unseen.</summary>
    public static void Ensure()
    {
        if (Scene.FindFirst<TestOverlay>(includeInactive: true) != null) return;
        var prototype = Resources.Load<SceneObject>(TemplatePath);
        if (prototype == null)
        {
            Log.Warning($"The test SDK overlay template '{TemplatePath}' is missing; ads and the review dialog are not drawn.");
            return;
        }
        Scene.Instantiate(prototype);
    }

    public void Start()
    {
        if (adBody != null) adBody.OnClick += TestAdNetwork.ClickAd;
        if (adCloseButton != null) adCloseButton.OnClick += () => TestAdNetwork.PressClose();
        if (bannerButton != null) bannerButton.OnClick += TestAdNetwork.ClickBanner;
        if (debuggerCloseButton != null) debuggerCloseButton.OnClick += TestAdNetwork.HideDebuggers;
        if (reviewRateButton != null) reviewRateButton.OnClick += LocalStoreReview.CloseDialog;
        if (reviewLaterButton != null) reviewLaterButton.OnClick += LocalStoreReview.CloseDialog;
        if (reviewTitle != null) reviewTitle.Value = LocalStoreReview.DialogTitle;
        Update();
    }

    public void Update()
    {
        var ad = TestAdNetwork.Showing;
        SetActive(adRoot, ad != null);
        if (ad != null)
        {
            if (ad != lastAd && adTitle != null)
                adTitle.Value = (ad.Kind == AdKind.Rewarded ? "Test rewarded ad" : "Test interstitial ad") + "\n" + TestAdNetwork.NetworkName;
            SetActive(adCloseButton?.SceneObject, ad.CloseButtonVisible);
            int second = ad.CloseButtonVisible ? -2 : TestAdNetwork.Settings.NeverCloses ? -3 : (int)MathF.Ceiling(TestAdNetwork.Settings.CloseButtonDelay - ad.Elapsed);
            if (second != lastSecond && adCountdown != null)
            {
                // Text changes once a second, not every frame.
                adCountdown.Value = second switch
                {
                    -2 => "",
                    -3 => "This ad does not close",
                    _ => "Close in " + Math.Max(second, 1).ToString(CultureInfo.InvariantCulture),
                };
            }
            lastSecond = second;
        }
        lastAd = ad;

        SetActive(bannerRoot, TestAdNetwork.BannerVisible && ad == null);
        if (bannerImage != null && TestAdNetwork.BannerVisible)
        {
            var c = TestAdNetwork.BannerBackground;
            // A banner asked for a transparent background still needs to be seen.
            bannerImage.Color = c.A <= 0.01f ? new Color(0.16f, 0.18f, 0.24f, 1f) : c;
        }

        bool debugger = TestAdNetwork.MediationDebuggerVisible || TestAdNetwork.CreativeDebuggerVisible;
        SetActive(debuggerRoot, debugger);
        if (debugger && debuggerText != null) ShowDebugger(debuggerText);

        SetActive(reviewRoot, LocalStoreReview.DialogVisible);
    }

    void ShowDebugger(Text target)
    {
        bool mediation = TestAdNetwork.MediationDebuggerVisible;
        bool initialized = TestAdNetwork.IsInitialized;
        string country = TestAdNetwork.CountryCode;
        // Rebuilt only when something it shows changes, not every frame it is open.
        if (debuggerShown && mediation == shownMediation && initialized == shownInitialized && country == shownCountry) return;
        debuggerShown = true;
        shownMediation = mediation;
        shownInitialized = initialized;
        shownCountry = country;
        target.Value = mediation
            ? "Mediation debugger\n" + TestAdNetwork.NetworkName + ": initialised " + (initialized ? "yes" : "no") + "\ncountry " + country
            : "Creative debugger\nno creative on screen";
    }

    static void SetActive(SceneObject? o, bool on)
    {
        if (o != null && o.ActiveSelf != on) o.SetActive(on);
    }
}
