using System.Collections;
using System.Globalization;

public sealed partial class Main
{
    const int LevelLoadAttempts = 3;

    /// <summary>One level: load, run until a result or a level move, banner, report, maybe an interstitial.</summary>
    IEnumerator CoLevel()
    {
        LoadLevel();
        // Nothing can be played; the hosts show the message (and stay out of a reload loop).
        if (Notices.Fatal != null) yield break;

        var unload = Resources.UnloadUnusedAssets();
        while (!unload.IsDone) yield return null;

        while (level != null && level.State == Level.StateType.None && levelMoveRequest == null && !PlaybackOverrun) yield return null;
        EndAttempt();

        targetCursor?.Hide();

        if (PlaybackRequest != null)
        {
            // A replay from the command line plays one attempt; the window shows its banner, then closes.
            if (level?.State == Level.StateType.Cleared) levelComplete?.Show();
            else if (level?.State == Level.StateType.Failed) levelFailed?.Show();
            yield return Wait.Realtime(Platform.HasWindow ? 2f : 0f);
            Platform.Quit();
            yield break;
        }

        float? interval = null;
        if (levelMoveRequest is int move)
        {
            // Going back from the first level stays at the first level; forward never wraps round.
            userData.LevelIndex = (int)Math.Clamp((long)userData.LevelIndex + move, 0, int.MaxValue);
            levelMoveRequest = null;
            systemService!.SaveUserData(userData);
        }
        else if (level != null && level.State == Level.StateType.Failed)
        {
            levelFailed?.Show();
            yield return Wait.Seconds(1.5f);
            systemService!.OnLevelFail(true);
            interval = InterstitialInterval(Level.StateType.Failed, userData.LevelIndex, GameSettings);
        }
        else if (level != null && level.State == Level.StateType.Cleared)
        {
            levelComplete?.Show();
            if (InstantReplayEnabled && LastAttempt is { Result: Replay.Outcome.Cleared } cleared)
            {
                yield return Wait.Realtime(1.2f);
                yield return CoInstantReplay(cleared);
            }
            else
            {
                yield return Wait.Seconds(3f);
            }
            cpiTestKit!.OnLevelEnd(userData.LevelIndex + 1 == levelTable!.LevelNames.Count);
            systemService!.OnLevelEnd(true);
            interval = InterstitialInterval(Level.StateType.Cleared, userData.LevelIndex, GameSettings);
            IncrementLevelIndex();
        }

        if (interval is float seconds)
        {
            yield return systemService!.StartRoutine(systemService.CoTryShowInterstitial(seconds, null));
        }

        coLevelRunning = false;
    }

    /// <summary>
    /// The interval (seconds) of the interstitial attempt after the level at <paramref name="levelIndex"/>
    /// ended with <paramref name="result"/>, or null for no attempt: the first levels are spared, and a
    /// clear counts from the level it leads to.
    /// </summary>
    public static float? InterstitialInterval(Level.StateType result, int levelIndex, GameSettings settings)
    {
        int next = result == Level.StateType.Cleared ? levelIndex + 1 : levelIndex;
        if (result == Level.StateType.None || next < settings.InterstitialAdsInitialSkipLevels) return null;
        return result == Level.StateType.Cleared ? settings.InterstitialAdsIntervalCleared : settings.InterstitialAdsIntervalFailed;
    }

    /// <summary>Replaces the running level by the one at the current index.</summary>
    public void LoadLevel()
    {
        // Everything the level pulls in is what a content edit must reload it for.
        using var files = Resources.RecordFiles();
        LoadLevelAndStart();
        if (levelPath != null) _ = Resources.Load<Level>(levelPath);
        LevelLoaded(files.Files);
        RestoreKeptCamera();
    }

    void LoadLevelAndStart()
    {
        levelComplete?.Hide();
        levelFailed?.Hide();
        feelClock.Reset();
        // A level loaded behind the pause menu (a hot reload) stays stopped until the game resumes.
        if (levelTable != null && paused) pausedTimeScale = BaseTimeScale;
        else if (levelTable != null) Time.TimeScale = BaseTimeScale;
        effects?.Clear();

        if (level != null)
        {
            level.SceneObject.SetActive(false);
            Scene.Destroy(level.SceneObject);
            level = null;
        }

        BeginAttempt();
        var placed = TakePendingPlaced() ?? SceneObject.GetComponentInChildren<Level>();
        if (placed != null)
        {
            Log.Warning("シーンに置いてあるレベルを使います。Resourcesからロードしません。");
            level = placed;
            levelPath = placedLevelPath;
            placedLevelPath = null;
        }
        else
        {
            Level? prefab = null;
            int index = userData.LevelIndex;
            for (int attempt = 0; attempt < LevelLoadAttempts; attempt++)
            {
                // While an edit on disk is broken, a restart plays the last good version of it.
                prefab = HeldLevel(levelTable!.LevelPath(index)) ?? levelTable!.LoadLevelPrefab(index);
                if (prefab != null) break;
                // A level that does not load is skipped for this run only: the saved index moves by play alone.
                if (index < int.MaxValue) index++;
            }
            if (prefab == null)
            {
                Notices.ReportFatal($"No level could be loaded: {LevelLoadAttempts} levels from index {userData.LevelIndex.ToString(CultureInfo.InvariantCulture)} of {levelTable!.Name} failed; see the log.");
                return;
            }
            userData.LevelIndex = index;
            levelPath = levelTable!.LevelPath(index);
            level = Scene.Instantiate(prefab, Transform, false);
        }

        // Effects end with the level; the music plays on across it.
        SoundManager?.StopAllSe();
        PlayLevelMusic();
        NoteAttemptLevel();
        level.ManualStart(this, mainCamera, playerPrefab, enemyTable);
        // The instant replay is the same level shown again, not a new start.
        if (instantReplay) return;
        cpiTestKit!.OnLevelStart();
        menus?.OnLevelLoaded();
        systemService!.OnLevelStart(true, level.EnableOpaqueTexture);
    }

    public void IncrementLevelIndex()
    {
        if (userData.LevelIndex < int.MaxValue) userData.LevelIndex += 1;
        systemService!.SaveUserData(userData);
        if (FirstTimeHints.Retires(userData.LevelIndex) && !playerSettings.HintsRetired)
        {
            playerSettings.HintsRetired = true;
            playerSettings.Save(SettingsStore.Current);
        }
    }

    /// <summary>A level asked for on the command line replaces the saved index.</summary>
    void ApplyLaunchLevel()
    {
        if (LaunchOptions.LevelName is string name) StartAtNamedLevel(name);
        if (LaunchOptions.Level is not int start || start == userData.LevelIndex) return;
        userData.LevelIndex = start;
        systemService!.SaveUserData(userData);
    }

    /// <summary>A level named on the command line: its place in the table, or, when the table lacks it, played once in place.</summary>
    void StartAtNamedLevel(string name)
    {
        var names = levelTable?.LevelNames ?? [];
        for (int i = 0; i < names.Count; i++)
        {
            if (names[i] != name) continue;
            LaunchOptions.Level = i;
            return;
        }
        var prefab = Resources.Load<Level>("Levels/" + name);
        if (prefab == null)
        {
            Log.Error($"The level '{name}' could not be loaded.");
            return;
        }
        Log.Info($"{name} is not in {levelTable?.Name ?? "the level table"}; it is played once, then the table goes on.");
        Scene.Instantiate(prefab, Transform, false);
        placedLevelPath = "Levels/" + name;
    }
}
