/*
 * Brings the service up in two stages. ManualStart runs straight through: it builds analytics,
 * reads the screen, loads the save record, applies the resolution, draws test groups if none are
 * assigned, and hooks the log and level buttons. It then starts CoStart, which waits for the ad
 * service before it creates Firebase and sends the test groups as user properties. The order
 * matters because ReadSaveData may send an event and CoStart reads the record.
 */
using System.Collections;
using System.Globalization;

namespace Ortelo.HyperCasual;

public sealed partial class SystemService
{
    public void ManualStart(CpiTestKit cpiTestKit, IReadOnlyList<AbTestEntry?>? abTestEntries, Action? onTestGroupAssign)
    {
        lastSetAbTestEntries = abTestEntries;
        cpiTestKit.EnsureStarted();
        adjust = cpiTestKit.GetAdjustWrapper();
        analytics = new Analytics(adjust);

        double refresh = ServicePlatform.RefreshRate;
        // Rounds to the nearest whole rate: 59.94 gives 60, where a plain cast would give 59.
        Time.TargetFrameRate = (int)(refresh + 0.5);
        Log.Info("SystemService.ManualStart: refreshRate=" + Time.TargetFrameRate);

        physicalWidth = ServicePlatform.ScreenWidth;
        physicalHeight = ServicePlatform.ScreenHeight;
        physicalDpi = ServicePlatform.Dpi;

        if (hiddenCommand != null) hiddenCommand.OnMatch = ShowDebugMenu;

        ReadSaveData();
        if (SettingsStore.Current.ReadOnlyReason is string readOnly) Notices.ShowNotice("Progress is not saved: " + readOnly + ".");

        float dpi = ApplyResolution(saveData.urpDpi, saveData.msaa, saveData.shadowCascadeEnabled);
        if (dpi != saveData.urpDpi)
        {
            saveData.urpDpi = dpi;
            Save();
        }

        // Also true after Repair has dropped unreadable group names, so the callback can run on a
        // later start too.
        if (!saveData.testGroupAssigned)
        {
            InitializeAbTests(abTestEntries);
            onTestGroupAssign?.Invoke();
        }

        // Removing first keeps a single subscription if ManualStart runs again; removing an absent
        // handler does nothing.
        Log.MessageReceived -= OnLogReceived;
        Log.MessageReceived += OnLogReceived;

        // The lambdas read the property at each click, so a handler assigned after start still
        // works.
        LevelButtons.PrevClicked += () => OnPrevLevelButton?.Invoke();
        LevelButtons.NextClicked += () => OnNextLevelButton?.Invoke();
        StartLevelButtons();

        // The scene keeps the sound manager beside the service unless code handed over another one.
        SoundManager ??= GetComponent<IServiceSound>();
        SoundManager?.ManualStart();
        StartRoutine(CoStart(false));
    }

    /// <summary>
    /// Ends with either a parsed and repaired record or a fresh one; empty text and text that
    /// cannot be parsed both take the first-start path. Needs analytics to exist, because that path
    /// sends an event.
    /// </summary>
    void ReadSaveData()
    {
        string text = SettingsStore.Current.GetString(SaveDataKey, "");
        Log.Info("SaveData: " + text);
        SaveData? read = null;
        if (text.Length > 0)
        {
            var faults = new List<string>();
            try
            {
                read = JsonRecord.FromJsonRepairing<SaveData>(text, faults);
                read.Repair(resolutionSettings.defaultUrpDpi, faults);
            }
            catch (JsonRecordException e)
            {
                // Only text that is no record at all counts as a first start.
                Log.Warning("SaveData is not a record (" + e.Message + "); starting as a first start.");
                read = null;
                SettingsStore.Current.KeepBadCopy();
            }
            if (faults.Count > 0)
            {
                foreach (string fault in faults) Log.Warning("SaveData." + fault + ".");
                SettingsStore.Current.KeepBadCopy();
            }
        }
        if (read != null)
        {
            saveData = read;
            return;
        }
        saveData = new SaveData(resolutionSettings.defaultUrpDpi, false);
        saveData.firstOpenTime = DateTime.UtcNow.ToString(CultureInfo.InvariantCulture);
        analytics!.AddEvent("zq_first_open", [new Analytics.Param("install_time", GetInstallTimestamp())]);
    }

    public IEnumerator CoStart(bool firstOpen)
    {
        var adKeys = AdKeys.Instantiate();
        if (adService != null) yield return adService.CoStart(this, analytics!, adKeys);
        adjust?.CheckNewAttStatus();
        // IsInChina is set during the ad service's start, so this must follow the wait above.
        firebase = new FirebaseWrapper(isDummy: adService != null && adService.IsInChina);
        analytics!.SetFirebase(firebase);

        var pairs = new List<(string, string)>();
        for (int i = 0; i < saveData.testGroupValues.Count; i++)
            pairs.Add(("test_group_" + i.ToString(CultureInfo.InvariantCulture), saveData.testGroupValues[i]));
        analytics.SetUserProperty(pairs);

        var version = Resources.Load<string>("Ortelo/buildVersion") ?? ReadTextResource("Ortelo/buildVersion");
        // Text that is not an integer gives 0, while a missing resource leaves BuildVersion as it
        // was.
        if (version != null) BuildVersion = int.TryParse(version.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : 0;
    }

    static string? ReadTextResource(string path)
    {
        string? full = Resources.ResolveInsideRoot(path + ".txt", warn: false);
        return full != null && File.Exists(full) ? File.ReadAllText(full) : null;
    }
}
