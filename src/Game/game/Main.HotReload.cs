using System.Text;

public sealed partial class Main
{
    /// <summary>Watch the running level's files and reload it when they change; F5 reloads by hand. The window turns it on.</summary>
    public static bool HotReloadEnabled { get; set; }

    string? levelPath;
    string? placedLevelPath;
    ContentWatcher? watcher;
    string? watchedRoot;
    readonly HashSet<string> levelFiles = new(StringComparer.Ordinal);
    // The last version of the level that loaded cleanly, played again while its file on disk is broken.
    Level? goodPrefab;
    string? goodPath;
    bool contentBroken;

    /// <summary>The resource path of the running level ("Levels/Level_03"), or null for a level built in code.</summary>
    public string? LevelPath => levelPath;

    /// <summary>The content files the running level was built from (full paths).</summary>
    public IReadOnlyCollection<string> LevelFiles => levelFiles;

    /// <summary>How many times the level was rebuilt from edited content.</summary>
    public int Reloads { get; private set; }

    void LevelLoaded(IReadOnlyCollection<string> files)
    {
        levelFiles.Clear();
        levelFiles.UnionWith(files);
        if (levelPath != null && !contentBroken)
        {
            goodPath = levelPath;
            goodPrefab = Resources.Load<Level>(levelPath);
        }
        if (HotReloadEnabled) Watcher().Watch(levelFiles);
    }

    Level? HeldLevel(string? path) => contentBroken && path != null && path == goodPath ? goodPrefab : null;

    ContentWatcher Watcher()
    {
        if (watcher != null && watchedRoot == Resources.Root) return watcher;
        watcher?.Dispose();
        watchedRoot = Resources.Root;
        return watcher = new ContentWatcher(watchedRoot);
    }

    /// <summary>Replaces the watcher (tests use one without the quiet time).</summary>
    public void UseWatcher(ContentWatcher replacement)
    {
        watcher?.Dispose();
        watcher = replacement;
        watchedRoot = Resources.Root;
        watcher.Watch(levelFiles);
    }

    /// <summary>F5, or a change on disk to a file the level was built from, reloads it.</summary>
    void UpdateHotReload()
    {
        // Also while paused: the window loses the focus to the editor, and the edit should still show behind the menu.
        if (!HotReloadEnabled || levelPath == null || instantReplay || PlaybackRequest != null) return;
        if (Keyboard.WasPressed(Key.F5))
        {
            ReloadLevel(levelFiles);
            return;
        }
        if (Watcher().Poll() is { } changed)
        {
            var names = new List<string>(changed.Count);
            foreach (string f in changed) names.Add(Resources.RelativeToRoot(f));
            Log.Info($"Content changed: {string.Join(", ", names)}; reloading {levelPath}.");
            ReloadLevel(changed);
        }
    }

    /// <summary>
    /// Reads <paramref name="changed"/> again and, when the level still loads without an error, starts it
    /// afresh with the camera where it is. Otherwise the running level plays on and the errors (file,
    /// place, message) are shown over it until a later edit loads. True when the level was rebuilt.
    /// </summary>
    public bool ReloadLevel(IEnumerable<string> changed)
    {
        if (levelPath == null) return false;
        Resources.Forget(changed);
        var errors = new StringBuilder();
        void Collect(string message, string stack, LogKind kind)
        {
            if (kind is LogKind.Error or LogKind.Exception) errors.Append(errors.Length > 0 ? "\n" : "").Append(message);
        }
        Level? prefab;
        IReadOnlyCollection<string> read;
        Log.MessageReceived += Collect;
        try
        {
            using var files = Resources.RecordFiles();
            prefab = Resources.Load<Level>(levelPath);
            read = [.. files.Files];
        }
        finally
        {
            Log.MessageReceived -= Collect;
        }
        if (prefab == null || errors.Length > 0)
        {
            if (prefab != null) Resources.Forget(read);
            contentBroken = true;
            // The broken file and the last good level's files: an edit to any of them may fix it.
            levelFiles.UnionWith(read);
            if (HotReloadEnabled) Watcher().Watch(levelFiles);
            string why = errors.Length > 0 ? errors.ToString() : $"{levelPath} did not load.";
            Notices.ShowContentProblem($"Reload failed; still playing the last good {levelPath}.\n{why}");
            return false;
        }
        contentBroken = false;
        Notices.ShowContentProblem(null);
        Reloads++;
        Log.Info($"Reloaded {levelPath} from the content on disk.");
        var camera = mainCamera?.Transform;
        var (position, rotation) = camera != null ? (camera.Position, camera.Rotation) : (Vector3.Zero, Quaternion.Identity);
        float heading = level?.CameraHeading ?? 0f;
        // A level played off the table is placed again; one from the table reloads at its index.
        if (levelPath != levelTable?.LevelPath(userData.LevelIndex))
        {
            PlaceLevel(prefab);
            placedLevelPath = levelPath;
        }
        awaitingRestart = true;
        levelMoveRequest = 0;
        keptCamera = camera != null ? (position, rotation, heading) : null;
        return true;
    }

    bool awaitingRestart;
    (Vector3 Position, Quaternion Rotation, float Heading)? keptCamera;

    void PlaceLevel(Level prefab)
    {
        var placed = Scene.Instantiate(prefab, Transform, false);
        placed.SceneObject.SetActive(false);
        pendingPlaced = placed;
    }

    Level? pendingPlaced;

    Level? TakePendingPlaced()
    {
        var placed = pendingPlaced;
        pendingPlaced = null;
        placed?.SceneObject.SetActive(true);
        return placed;
    }

    /// <summary>After a reload's restart: the camera goes back where it was.</summary>
    void RestoreKeptCamera()
    {
        if (!awaitingRestart) return;
        awaitingRestart = false;
        if (keptCamera is { } k && level != null) level.KeepCamera(k.Position, k.Rotation, k.Heading);
        keptCamera = null;
    }
}
