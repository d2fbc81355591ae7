/*
 * Drives the debug menu: it shows app and device information and passes button and toggle actions
 * to the system service. ManualStart must run first, since it stores the service, subscribes the
 * controls, fills the test groups and leaves the menu hidden. Show then refreshes the versions and
 * resolution, and Update keeps the resolution and last error current. Every control is optional,
 * and the state is also kept in properties, so the menu works without its views.
 */
using System.Globalization;
using System.Text;
using Ortelo.HyperCasual;

namespace Ortelo;

/// <summary>The debug menu: versions, resolution, A/B groups, FPS and level-move toggles, SDK debuggers, save reset, review.</summary>
public class DebugMenuBase : Component, IUpdate
{
    [SerializeField] SceneObject? visibleRoot;
    [SerializeField] Text? versionsText;
    [SerializeField] Text? resolutionText;
    [SerializeField] Text? testGroupText;
    [SerializeField] Toggle? fpsToggle;
    [SerializeField] Toggle? lvMoveToggle;
    [SerializeField] Button? mediationDebuggerButton;
    [SerializeField] Button? creativeDebuggerButton;
    [SerializeField] Button? resetSaveDataButton;
    [SerializeField] Button? closeButton;
    [SerializeField] Button? inAppReviewButton;
    [SerializeField] Text? errorText;
    SystemService? systemService;
    bool visible;
    string versions = "", resolution = "", testGroups = "", error = "";

    /// <summary>The visible root is active (a menu without one keeps the state alone).</summary>
    public bool Visible => visibleRoot != null ? visibleRoot.ActiveSelf : visible;
    public bool FpsToggle { get; private set; }
    public bool LvMoveToggle { get; private set; }
    /// <summary>
    /// The setter stores the string and writes it to the view in one step, so the two stay equal
    /// even when the view is missing.
    /// </summary>
    public string VersionsText { get => versions; private set => Put(versionsText, versions = value); }
    public string ResolutionText { get => resolution; private set => Put(resolutionText, resolution = value); }
    public string TestGroupText { get => testGroups; private set => Put(testGroupText, testGroups = value); }
    public string ErrorText { get => error; private set => Put(errorText, error = value); }

    static void Put(Text? text, string value)
    {
        if (text != null) text.Value = value;
    }

    /// <summary>
    /// Call it once per menu, because each call subscribes the handlers again and a click would
    /// then act twice.
    /// </summary>
    public void ManualStart(SystemService systemService)
    {
        this.systemService = systemService;
        FpsToggle = false;
        LvMoveToggle = false;
        if (fpsToggle != null)
        {
            // Set without notifying and before subscribing, so resetting the view does not call
            // the service.
            fpsToggle.SetIsOnWithoutNotify(false);
            fpsToggle.OnValueChanged += SetFpsToggle;
        }
        if (lvMoveToggle != null)
        {
            lvMoveToggle.SetIsOnWithoutNotify(false);
            lvMoveToggle.OnValueChanged += SetLvMoveToggle;
        }
        if (mediationDebuggerButton != null) mediationDebuggerButton.OnClick += OnMediationDebuggerButton;
        if (creativeDebuggerButton != null) creativeDebuggerButton.OnClick += OnCreativeDebuggerButton;
        if (resetSaveDataButton != null) resetSaveDataButton.OnClick += OnResetSaveDataButton;
        if (inAppReviewButton != null) inAppReviewButton.OnClick += OnInAppReviewButton;
        if (closeButton != null) closeButton.OnClick += OnCloseButton;
        // Needs systemService, which is why it is assigned at the top.
        FillTestGroupText();
        Hide();
    }

    /// <summary>
    /// Reads the service without a null check, so it must follow ManualStart.
    /// </summary>
    public void Show()
    {
        visible = true;
        visibleRoot?.SetActive(true);
        VersionsText = "app: " + ServicePlatform.AppVersion + "\nbuild: " + systemService!.BuildVersion + "\nBumpfall engine: " + typeof(Component).Assembly.GetName().Version;
        RefreshResolutionText();
    }

    public void Hide()
    {
        visible = false;
        visibleRoot?.SetActive(false);
    }

    public void Update()
    {
        // Refreshes on one frame in 64, about once a second at 60 FPS, to avoid building strings
        // each frame. It does not check visibility, so the texts stay current while the menu is
        // hidden.
        if (Time.FrameCount % 64 != 0 || systemService == null) return;
        RefreshResolutionText();
        ErrorText = systemService.LastError ?? "";
    }

    /// <summary>
    /// Serves both the view's change event and direct calls from code, and brings property, view
    /// and service to the same value.
    /// </summary>
    public void SetFpsToggle(bool on)
    {
        FpsToggle = on;
        // Notifying here would raise OnValueChanged and enter this method again.
        fpsToggle?.SetIsOnWithoutNotify(on);
        systemService?.SetEnableFpsView(on);
    }

    public void SetLvMoveToggle(bool on)
    {
        LvMoveToggle = on;
        lvMoveToggle?.SetIsOnWithoutNotify(on);
        systemService?.SetEnableLevelMoveDebug(on);
    }

    public void OnMediationDebuggerButton()
    {
        systemService?.ShowMediationDebugger();
        Log.Info("Show MediationDebugger");
    }

    public void OnCreativeDebuggerButton()
    {
        systemService?.ShowCreativeDebugger();
        Log.Info("Show CreativeDebugger");
    }

    public void OnResetSaveDataButton()
    {
        systemService?.ResetSaveData();
        // The group text is otherwise filled only at start, so it is read again after the reset.
        FillTestGroupText();
    }

    public void OnInAppReviewButton() => systemService?.RequestInAppReviewForDebug();

    public void OnCloseButton() => Hide();

    /// <summary>
    /// The invariant culture keeps the output the same on every device, for example "1080 x 1920
    /// 420dpi".
    /// </summary>
    void RefreshResolutionText()
        => ResolutionText = string.Format(CultureInfo.InvariantCulture, "{0:F0} x {1:F0} {2}dpi", (float)ServicePlatform.ScreenWidth, (float)ServicePlatform.ScreenHeight, systemService!.ScreenDpi);

    void FillTestGroupText()
    {
        var list = systemService!.GetAbTestValueList();
        var s = new StringBuilder();
        // Lists the raw values of indices 0 to 5, one per line, such as "0: " followed by the
        // value.
        for (int i = 0; i <= 5; i++) s.AppendFormat("{0}: {1}\n", i, list.GetTestGroupRawValue(i));
        TestGroupText = s.ToString();
    }
}
