/*
 * Validates a content folder in two stages and returns a process exit code. Run parses the JSON
 * files first, then examines each parsed tree and loads it through Resources; RunLevels afterwards
 * steps the levels of the default table in a HeadlessHost. Findings gather in one problems list.
 * Errors the engine logs are caught by a handler into a second list, which is cleared before each
 * load and each level so that they are put down to the right file. The check works on static
 * engine state, and a finally block unhooks the handler and resets what the played levels used.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Bumpfall.Engine;
using Bumpfall.Services;

namespace Bumpfall.App;

/// <summary>
/// <c>--check-content</c>: loads every JSON file under the content folder and reports each problem
/// with its file and JSON path, then plays every level of the default table headless for a few
/// seconds and reports what it logged as an error.
/// </summary>
public static class ContentCheck
{
    static readonly JsonDocumentOptions jsonOptions = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    // Read by their own code as plain key-value files, not as templates or records.
    static readonly string[] plainFiles = ["ProductConfig.json"];

    const string DefaultTable = "LevelTables/LevelTable_0";
    /// <summary>
    /// Added to each half side of a ground box in Above, so a spawner standing exactly on the edge
    /// still passes.
    /// </summary>
    const float SpawnerMargin = 0.05f;

    /// <summary>Checks the content at <paramref name="root"/>; 0 when clean, 1 when anything is wrong.</summary>
    public static int Run(string root, TextWriter output, float secondsPerLevel = 3f)
    {
        var problems = new List<string>();
        var logged = new List<string>();
        void Capture(string message, string stack, LogKind kind)
        {
            if (kind is LogKind.Error or LogKind.Exception) logged.Add(message);
        }
        bool echo = Log.ToConsole;
        Log.ToConsole = false;
        Log.MessageReceived += Capture;
        // The played levels keep their settings and analytics in this temporary folder, away from
        // a player's own save.
        string data = Directory.CreateTempSubdirectory("bumpfall-check-").FullName;
        int files = 0, levels = 0;
        try
        {
            Resources.Root = root;
            GameContent.Initialize(typeof(Bumpfall.Labs.PhysicsSandbox).Assembly);
            var good = new List<(string Resource, string File, JsonDocument Json)>();
            string[] all = Directory.GetFiles(root, "*.json", SearchOption.AllDirectories);
            // Directory.GetFiles promises no order, so the sort keeps the report the same from one
            // run or machine to the next.
            Array.Sort(all, StringComparer.Ordinal);
            foreach (string full in all)
            {
                files++;
                string file = Resources.RelativeToRoot(full);
                string rel = Path.GetRelativePath(root, full).Replace('\\', '/');
                // rel has forward slashes by now, so the comparison also works on Windows. A
                // skipped file is still part of the file count.
                if (Array.IndexOf(plainFiles, rel) >= 0) continue;
                var json = Parse(full, file, problems);
                if (json == null) continue;
                good.Add((rel[..^".json".Length], file, json));
            }
            foreach (var (resource, file, json) in good)
            {
                using (json)
                {
                    CheckNumbers(json.RootElement, "", file, problems);
                    CheckNames(json.RootElement, "", file, problems);
                    // Without this, errors from the file before would be reported under this one.
                    logged.Clear();
                    // A $type property at the root marks a record, which is requested as object
                    // because its class is not known here; other files are requested as a
                    // SceneObject.
                    bool record = json.RootElement.ValueKind == JsonValueKind.Object && json.RootElement.TryGetProperty("$type", out _);
                    var asset = Resources.Load(resource, record ? typeof(object) : typeof(SceneObject));
                    foreach (string m in logged) problems.Add(m.StartsWith(file, StringComparison.Ordinal) ? m : $"{file}: {m}");
                    if (asset == null && logged.Count == 0) problems.Add($"{file}: does not load");
                    if (asset is LevelTable table) CheckTable(table, file, problems);
                    if (asset is SceneObject o && o.GetComponent<Level>() != null) CheckSpawners(o, file, problems);
                }
            }
            levels = RunLevels(data, secondsPerLevel, logged, problems);
        }
        finally
        {
            // Runs after an exception too, so the handler does not stay subscribed. The SQLite
            // pools are cleared before the delete, because a pooled connection keeps its database
            // file open and Windows refuses to delete an open file. If the delete fails with an
            // IOException, the folder is left behind without changing the result.
            Log.MessageReceived -= Capture;
            Log.ToConsole = echo;
            LaunchOptions.Level = null;
            FrameLoop.Reset();
            AnalyticsDatabase.DataFolder = null;
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
        // A file loaded by another first can report the same fault twice.
        var seen = new HashSet<string>();
        foreach (string p in problems)
        {
            if (seen.Add(p)) output.WriteLine(p);
        }
        int count = seen.Count;
        output.WriteLine(count == 0
            ? $"Content is clean: {files} files, {levels} levels played for {secondsPerLevel.ToString(CultureInfo.InvariantCulture)} s each."
            : $"{count} problem(s) in the content at {root}.");
        return count == 0 ? 0 : 1;
    }

    static JsonDocument? Parse(string full, string file, List<string> problems)
    {
        try
        {
            return JsonDocument.Parse(File.ReadAllBytes(full), jsonOptions);
        }
        catch (JsonException e)
        {
            string message = e.Message;
            int cut = message.IndexOf(" Path: ", StringComparison.Ordinal);
            if (cut < 0) cut = message.IndexOf(" LineNumber: ", StringComparison.Ordinal);
            if (cut >= 0) message = message[..cut];
            problems.Add($"{file}: line {(e.LineNumber ?? 0) + 1}, column {(e.BytePositionInLine ?? 0) + 1}: malformed JSON: {message}");
        }
        catch (IOException e)
        {
            problems.Add($"{file}: could not be read: {e.Message}");
        }
        return null;
    }

    /// <summary>Numbers too large for a float, and the NaN and infinity spellings the readers accept.</summary>
    static void CheckNumbers(JsonElement e, string place, string file, List<string> problems)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
                foreach (var p in e.EnumerateObject()) CheckNumbers(p.Value, Join(place, p.Name), file, problems);
                break;
            case JsonValueKind.Array:
                int i = 0;
                foreach (var item in e.EnumerateArray()) CheckNumbers(item, $"{place}[{i++}]", file, problems);
                break;
            case JsonValueKind.Number:
                // The cast to float turns a double beyond about 3.4e38 into infinity, so 1e39 is
                // reported although it is a valid double.
                if (!float.IsFinite((float)e.GetDouble())) problems.Add($"{file}: {place}: {e.GetRawText()} is not a finite number");
                break;
            case JsonValueKind.String:
                if (e.GetString() is "NaN" or "Infinity" or "-Infinity" or "+Infinity") problems.Add($"{file}: {place}: \"{e.GetString()}\" is not a finite number");
                break;
        }
    }

    /// <summary>Things named by a plain string: sound clips, enemy and field templates.</summary>
    static void CheckNames(JsonElement e, string place, string file, List<string> problems)
    {
        if (e.ValueKind == JsonValueKind.Array)
        {
            int i = 0;
            foreach (var item in e.EnumerateArray()) CheckNames(item, $"{place}[{i++}]", file, problems);
            return;
        }
        if (e.ValueKind != JsonValueKind.Object) return;
        // The type property of the same object decides what its other properties mean: prefabName
        // is looked up under Enemies/ for an EnemySpawner and gets no lookup elsewhere. It is read
        // before the loop, so its position in the object does not matter.
        string? type = e.TryGetProperty("type", out var t) && t.ValueKind == JsonValueKind.String ? t.GetString() : null;
        foreach (var p in e.EnumerateObject())
        {
            string at = Join(place, p.Name);
            // A matched case is not searched further; a property that fits none goes to default
            // and is walked recursively. An empty music string lands there too and passes, since
            // the recursion returns at once for a string.
            switch (p.Name, p.Value.ValueKind)
            {
                case ("clipNames" or "layerClipNames", JsonValueKind.Array):
                    int i = 0;
                    foreach (var clip in p.Value.EnumerateArray())
                    {
                        // An entry that is not a string is passed over, but the index still moves
                        // on, so the reported place matches the file.
                        if (clip.ValueKind == JsonValueKind.String) Need("Sounds/" + clip.GetString(), "sound clip", $"{at}[{i}]");
                        i++;
                    }
                    break;
                case ("music", JsonValueKind.String) when p.Value.GetString()!.Length > 0:
                    Need("Sounds/" + p.Value.GetString(), "sound clip", at);
                    break;
                case ("prefabName", JsonValueKind.String) when type == "EnemySpawner":
                    Need("Enemies/" + p.Value.GetString(), "enemy template", at);
                    break;
                case ("fieldPrefabName", JsonValueKind.String) when type == "Level":
                    Need("Fields/" + p.Value.GetString(), "field template", at);
                    break;
                case ("mass", JsonValueKind.Number) when p.Value.GetDouble() <= 0:
                    problems.Add($"{file}: {at}: a mass must be positive, not {p.Value.GetRawText()}");
                    break;
                case ("radius" or "height", JsonValueKind.Number) when type != null && type.EndsWith("Collider", StringComparison.Ordinal) && p.Value.GetDouble() <= 0:
                    problems.Add($"{file}: {at}: a collider's {p.Name} must be positive, not {p.Value.GetRawText()}");
                    break;
                case ("size", JsonValueKind.Array) when type == "BoxCollider" && AnyNotPositive(p.Value):
                    problems.Add($"{file}: {at}: a box's size must be positive on every axis, not {p.Value.GetRawText()}");
                    break;
                default:
                    CheckNames(p.Value, at, file, problems);
                    break;
            }
        }

        void Need(string resource, string what, string at)
        {
            if (!Resources.Exists(resource)) problems.Add($"{file}: {at}: no {what} '{resource}'");
        }
    }

    static void CheckTable(LevelTable table, string file, List<string> problems)
    {
        for (int i = 0; i < table.LevelNames.Count; i++)
        {
            string name = table.LevelNames[i];
            if (!Resources.Exists("Levels/" + name)) problems.Add($"{file}: levelNames[{i}]: no level 'Levels/{name}'");
        }
        // An empty table would otherwise pass unnoticed, because neither the loop above nor
        // RunLevels would have a level to complain about.
        if (table.LevelNames.Count == 0) problems.Add($"{file}: levelNames: the table has no levels");
    }

    /// <summary>Every spawner must stand over a ground box, or its fighter falls at the start.</summary>
    static void CheckSpawners(SceneObject level, string file, List<string> problems)
    {
        // The ground boxes are gathered in a first walk, since a spawner may come before its
        // ground in the tree. An object counts when it carries both Ground and a BoxCollider.
        var grounds = new List<BoxCollider>();
        foreach (var t in Walk(level.Transform))
        {
            if (t.SceneObject.GetComponent<Ground>() != null && t.SceneObject.GetComponent<BoxCollider>() is { } box) grounds.Add(box);
        }
        foreach (var t in Walk(level.Transform))
        {
            if (t.SceneObject.GetComponent<EnemySpawner>() == null && t.SceneObject.GetComponent<PlayerSpawner>() == null) continue;
            Vector3 p = t.Position;
            bool over = false;
            // One box is enough. With no ground at all, over stays false and each spawner is
            // reported.
            foreach (var g in grounds) over |= Above(g, p);
            if (over) continue;
            problems.Add($"{file}: {PathOf(t, level.Transform)}: the spawner at ({p.X.ToString(CultureInfo.InvariantCulture)}, {p.Y.ToString(CultureInfo.InvariantCulture)}, {p.Z.ToString(CultureInfo.InvariantCulture)}) is not over any arena");
        }
    }

    static bool AnyNotPositive(JsonElement array)
    {
        foreach (var v in array.EnumerateArray())
        {
            if (v.ValueKind == JsonValueKind.Number && v.GetDouble() <= 0) return true;
        }
        return false;
    }

    static bool Above(BoxCollider box, Vector3 world)
    {
        // Works in the box's own space, so a moved or turned ground needs no special case. For a
        // size of (10, 1, 10) the half sides become 5.05, 0.55 and 5.05: a local X of 5.04 passes
        // and 5.1 does not. Y has a lower bound but no upper one, so a spawner may hang at any
        // height above.
        Vector3 local = box.Transform.InverseTransformPoint(world) - box.Center;
        Vector3 half = box.Size / 2 + new Vector3(SpawnerMargin);
        return MathF.Abs(local.X) <= half.X && MathF.Abs(local.Z) <= half.Z && local.Y >= -half.Y;
    }

    /// <summary>
    /// Yields the transform itself, then its descendants depth first, parents before children.
    /// </summary>
    static IEnumerable<Transform> Walk(Transform t)
    {
        yield return t;
        for (int i = 0; i < t.ChildCount; i++)
        {
            foreach (var c in Walk(t.GetChild(i))) yield return c;
        }
    }

    /// <summary>
    /// Climbs from the object to the root and collects names from the bottom up, hence the
    /// reversal. The root's own name is left out.
    /// </summary>
    static string PathOf(Transform t, Transform root)
    {
        var names = new List<string>();
        for (var at = t; at != null && at != root; at = at.Parent) names.Add(at.SceneObject.Name);
        names.Reverse();
        return names.Count == 0 ? "the root" : string.Join("/", names);
    }

    /// <summary>
    /// Plays the table's levels one after the other, each in its own subfolder with a new settings
    /// store and a random source started from 1, so that a level's result does not hang on the one
    /// played before it. Returns the number of levels in the table, or 0 if the table does not
    /// load.
    /// </summary>
    static int RunLevels(string data, float seconds, List<string> logged, List<string> problems)
    {
        logged.Clear();
        var table = Resources.Load<LevelTable>(DefaultTable);
        if (table == null)
        {
            problems.Add($"content/{DefaultTable}.json: the default level table does not load, so no level was played");
            return 0;
        }
        SettingsStore? before = SettingsStore.Current;
        for (int i = 0; i < table.LevelNames.Count; i++)
        {
            string folder = Path.Combine(data, i.ToString(CultureInfo.InvariantCulture));
            Directory.CreateDirectory(folder);
            FrameLoop.Reset();
            Physics.Reset();
            TestAdNetwork.Reset();
            GameRandom.InitState(1);
            Platform.DataPath = folder;
            AnalyticsDatabase.DataFolder = folder;
            SettingsStore.Current = new SettingsStore(Path.Combine(folder, "settings.json"));
            LaunchOptions.Level = i;
            logged.Clear();
            var host = new HeadlessHost();
            Quality.ApplyDefault();
            var main = Resources.Load<SceneObject>("Scenes/Main");
            if (main == null)
            {
                problems.Add("content/Scenes/Main.json: the main scene does not load");
                break;
            }
            Scene.Instantiate(main);
            // Rounded up, so the play covers at least the time asked for: 1 s at a frame time of
            // 0.3 s would take 4 frames. A fatal notice ends the loop early.
            int frames = (int)MathF.Ceiling(seconds / host.FrameTime);
            while (host.FramesRun < frames && Notices.Fatal == null) host.Step();
            string place = $"content/Levels/{table.LevelNames[i]}.json: playing level {i.ToString(CultureInfo.InvariantCulture)}";
            foreach (string m in logged) problems.Add($"{place}: {m}");
            if (Notices.Fatal is string fatal) problems.Add($"{place}: {fatal}");
            // A fatal notice must be cleared once it has been reported, or the next level's loop
            // would end before its first step.
            Notices.Reset();
            AnalyticsDatabase.DataFolder = null;
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        }
        SettingsStore.Current = before;
        return table.LevelNames.Count;
    }

    /// <summary>
    /// Avoids a leading dot at the top: an empty place and mass give mass, while body and mass give
    /// body.mass.
    /// </summary>
    static string Join(string place, string key) => place.Length == 0 ? key : place + "." + key;
}
