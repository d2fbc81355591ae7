using System.Globalization;
using System.Text;
using Ortelo.HyperCasual;

namespace Ortelo;

/// <summary>The debug menu: versions, resolution, A/B groups, FPS and level-move toggles, SDK debuggers, save reset, review.</summary>
public class DebugMenuBase : Component, IUpdate
{
    SystemService? systemService;

    public bool Visible { get; private set; }
    public bool FpsToggle { get; private set; }
    public bool LvMoveToggle { get; private set; }
    public string VersionsText { get; private set; } = "";
    public string ResolutionText { get; private set; } = "";
    public string TestGroupText { get; private set; } = "";
    public string ErrorText { get; private set; } = "";

    public void ManualStart(SystemService systemService)
    {
        this.systemService = systemService;
        FpsToggle = false;
        LvMoveToggle = false;
        FillTestGroupText();
        Hide();
    }

    public void Show()
    {
        Visible = true;
        VersionsText = "app: " + ServicePlatform.AppVersion + "\nbuild: " + systemService!.BuildVersion + "\nBumpfall engine: " + typeof(Component).Assembly.GetName().Version;
        RefreshResolutionText();
    }

    public void Hide() => Visible = false;

    public void Update()
    {
        if (Time.FrameCount % 64 != 0 || systemService == null) return;
        RefreshResolutionText();
        ErrorText = systemService.LastError ?? "";
    }

    public void SetFpsToggle(bool on)
    {
        FpsToggle = on;
        systemService?.SetEnableFpsView(on);
    }

    public void SetLvMoveToggle(bool on)
    {
        LvMoveToggle = on;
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
        FillTestGroupText();
    }

    public void OnInAppReviewButton() => systemService?.RequestInAppReviewForDebug();

    public void OnCloseButton() => Hide();

    void RefreshResolutionText()
        => ResolutionText = string.Format(CultureInfo.InvariantCulture, "{0:F0} x {1:F0} {2}dpi", (float)ServicePlatform.ScreenWidth, (float)ServicePlatform.ScreenHeight, systemService!.ScreenDpi);

    void FillTestGroupText()
    {
        var list = systemService!.GetAbTestValueList();
        var s = new StringBuilder();
        for (int i = 0; i <= 5; i++) s.AppendFormat("{0}: {1}\n", i, list.GetTestGroupRawValue(i));
        TestGroupText = s.ToString();
    }
}
