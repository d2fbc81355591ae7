namespace Ortelo.HyperCasual;

public sealed partial class SystemService
{
    /// <summary>True while saves fail (a full or read-only disk); the window shows a notice.</summary>
    public bool SaveFailing { get; private set; }

    public void Save()
    {
        if (onceSaveDataReseted)
        {
            Log.Error("SaveData has been reseted. REBOOT APPLICATION. Save() is ignored.");
            return;
        }
        SettingsStore.Current.SetString(SaveDataKey, JsonRecord.ToJson(saveData));
        try
        {
            SettingsStore.Current.Save();
            if (SaveFailing) Notices.ShowNotice(null);
            SaveFailing = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A full or read-only disk must not stop the game; the record stays in memory and the
            // player is told once (not on every save) that progress is not being kept.
            if (!SaveFailing) Notices.ShowNotice("Progress cannot be saved: " + Platform.TextForLog(e.Message));
            SaveFailing = true;
        }
    }

    public bool SaveUserData<T>(T data)
    {
        string text;
        try
        {
            text = JsonRecord.ToJson(data!);
        }
        catch (Exception e) when (e is JsonRecordException or ArgumentNullException)
        {
            Log.Exception(e);
            return false;
        }
        saveData.userData = text;
        Save();
        return true;
    }

    /// <summary>
    /// The stored user record, read field by field: a field that does not read keeps its default
    /// with a warning naming it, the others (the level index) are kept; text that is no record at
    /// all gives a fresh one.
    /// </summary>
    public T LoadUserData<T>() where T : class, new()
    {
        if (string.IsNullOrEmpty(saveData.userData)) return new T();
        var faults = new List<string>();
        T read;
        try
        {
            read = JsonRecord.FromJsonRepairing<T>(saveData.userData, faults);
        }
        catch (JsonRecordException e)
        {
            Log.Warning($"The user record is not a record ({e.Message}); starting a fresh one.");
            SettingsStore.Current.KeepBadCopy();
            return new T();
        }
        foreach (string fault in faults) Log.Warning($"User record {typeof(T).Name}.{fault}.");
        if (faults.Count > 0) SettingsStore.Current.KeepBadCopy();
        return read;
    }

    public bool HasUserData() => !string.IsNullOrEmpty(saveData.userData);

    public void ResetSaveData()
    {
        if (lastSetAbTestEntries == null)
        {
            Log.Error("No AB TestEntries Set. ResetSaveData() is ignored.");
            return;
        }
        onceSaveDataReseted = false;
        saveData = new SaveData(resolutionSettings.defaultUrpDpi, false);
        InitializeAbTests(lastSetAbTestEntries);
        Log.Warning("SaveData has been reseted. REBOOT APPLICATION.");
        onceSaveDataReseted = true;
    }

    public void DeleteSaveData()
    {
        SettingsStore.Current.DeleteKey(SaveDataKey);
        SettingsStore.Current.Save();
    }

    public static long GetDirectoryCreateTimestamp(string path)
    {
        Log.Info("GetDirectoryCreateTimestamp : " + Bumpfall.Engine.Platform.PathForLog(path));
        try
        {
            if (!Directory.Exists(path)) return 0;
            var created = Directory.GetCreationTimeUtc(path);
            long result = (long)Math.Truncate((created - DateTime.UnixEpoch).TotalSeconds) * 1_000_000;
            Log.Info("\t" + created + " -> " + result);
            return result;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Exception(e);
            return 0;
        }
    }

    public static long GetInstallTimestamp()
    {
        long t = long.MaxValue;
        try
        {
            string data = ServicePlatform.DataPath;
            string streaming = ServicePlatform.StreamingAssetsPath;
            string?[] dirs = [Path.GetDirectoryName(Path.TrimEndingDirectorySeparator(data)), Path.GetDirectoryName(Path.TrimEndingDirectorySeparator(streaming)), data, streaming];
            for (int i = 0; i < dirs.Length; i++)
            {
                long s = dirs[i] == null ? 0 : GetDirectoryCreateTimestamp(dirs[i]!);
                if (s != 0 && s < t) t = s;
            }
        }
        catch (Exception e) when (e is IOException or ArgumentException)
        {
            Log.Exception(e);
        }
        return t;
    }
}
