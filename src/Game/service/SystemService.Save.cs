namespace Ortelo.HyperCasual;

public sealed partial class SystemService
{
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
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A full or read-only disk must not stop the game; the record stays in memory.
            Log.Exception(e);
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

    public T LoadUserData<T>() where T : class, new()
    {
        T? read = null;
        if (!string.IsNullOrEmpty(saveData.userData))
        {
            try
            {
                read = JsonRecord.FromJson<T>(saveData.userData);
            }
            catch (JsonRecordException e)
            {
                Log.Exception(e);
            }
        }
        return read ?? new T();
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
        Log.Info("GetDirectoryCreateTimestamp : " + path);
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
