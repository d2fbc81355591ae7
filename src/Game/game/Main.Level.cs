using System.Collections;
using System.Globalization;

public sealed partial class Main
{
    const int LevelLoadAttempts = 3;

    /// <summary>One level: load, run until a result or a level move, banner, report, maybe an interstitial.</summary>
    IEnumerator CoLevel()
    {
        LoadLevel();

        var unload = Resources.UnloadUnusedAssets();
        while (!unload.IsDone) yield return null;

        while (level != null && level.State == Level.StateType.None && levelMoveRequest == null) yield return null;

        targetCursor?.Hide();

        float? interval = null;
        if (levelMoveRequest is int move)
        {
            userData.LevelIndex += move;
            // Going back from the first level stays at the first level.
            if (userData.LevelIndex < 0) userData.LevelIndex = 0;
            levelMoveRequest = null;
            systemService!.SaveUserData(userData);
        }
        else if (level != null && level.State == Level.StateType.Failed)
        {
            levelFailed?.Show();
            yield return Wait.Seconds(1.5f);
            systemService!.OnLevelFail(true);
            interval = GameSettings.InterstitialAdsIntervalFailed;
        }
        else if (level != null && level.State == Level.StateType.Cleared)
        {
            levelComplete?.Show();
            yield return Wait.Seconds(3f);
            cpiTestKit!.OnLevelEnd(userData.LevelIndex + 1 == levelTable!.LevelNames.Count);
            systemService!.OnLevelEnd(true);
            IncrementLevelIndex();
            interval = GameSettings.InterstitialAdsIntervalCleared;
        }

        if (interval is float seconds && userData.LevelIndex >= GameSettings.InterstitialAdsInitialSkipLevels)
        {
            yield return systemService!.StartRoutine(systemService.CoTryShowInterstitial(seconds, null));
        }

        coLevelRunning = false;
    }

    /// <summary>Replaces the running level by the one at the current index.</summary>
    public void LoadLevel()
    {
        levelComplete?.Hide();
        levelFailed?.Hide();

        if (level != null)
        {
            level.SceneObject.SetActive(false);
            Scene.Destroy(level.SceneObject);
            level = null;
        }

        var placed = SceneObject.GetComponentInChildren<Level>();
        if (placed != null)
        {
            Log.Warning("シーンに置いてあるレベルを使います。Resourcesからロードしません。");
            level = placed;
        }
        else
        {
            Level? prefab = null;
            for (int attempt = 0; attempt < LevelLoadAttempts; attempt++)
            {
                prefab = levelTable!.LoadLevelPrefab(userData.LevelIndex);
                if (prefab != null) break;
                IncrementLevelIndex();
            }
            if (prefab == null)
                throw new InvalidOperationException("3回リトライしてもダメだった: " + userData.LevelIndex.ToString(CultureInfo.InvariantCulture));
            level = Scene.Instantiate(prefab, Transform, false);
        }

        SoundManager?.StopAll(false);
        level.ManualStart(this, mainCamera, playerPrefab, enemyTable);
        cpiTestKit!.OnLevelStart();
        systemService!.OnLevelStart(true, level.EnableOpaqueTexture);
    }

    public void IncrementLevelIndex()
    {
        userData.LevelIndex += 1;
        systemService!.SaveUserData(userData);
    }

    /// <summary>A level asked for on the command line replaces the saved index.</summary>
    void ApplyLaunchLevel()
    {
        if (LaunchOptions.Level is not int start || start == userData.LevelIndex) return;
        userData.LevelIndex = start;
        systemService!.SaveUserData(userData);
    }
}
