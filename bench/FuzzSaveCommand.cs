/*
 * Checks that damaged save files neither crash the game's service, hang it nor lose the player's
 * level. A background thread takes the cases in turn: Mutate makes the bytes from the case number,
 * PlainLevelIndex reads the level they should give, and Load puts them through two service starts
 * with a save in between. Meanwhile the calling thread watches the start time of the running case
 * and gives up when it is too old. The service works on static state, so StartService resets that
 * before each start and cases can't overlap. The counters are locals captured by the worker and
 * printed once it has ended or is judged hung.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Bumpfall.Engine;
using Bumpfall.Services;
using Ortelo.HyperCasual;

namespace Bumpfall.Bench;

/// <summary>
/// Mutated settings stores and save records loaded by the real service in process, one after the
/// other, under a watchdog. Counts crashes (an exception out of the load), hangs (a case over the
/// time limit) and lost levels: cases where a plain JSON reader, following the store's format
/// (an object of strings; the record a JSON object whose userData text holds levelIndex), finds a
/// level index that the game does not load, or does not load again after its own save.
/// </summary>
public sealed class FuzzSaveCommand : IBenchCommand
{
    public string Name => "fuzz-save";

    public string Description => "mutated settings stores and records: crashes, hangs, lost level indexes (N cases, default 10000)";

    /// <summary>
    /// The watchdog looks every 500 ms, so a hang is noticed up to about half a second after this
    /// limit.
    /// </summary>
    const int CaseSeconds = 10;

    public int Run(string[] args)
    {
        // A missing, unreadable, zero or negative count falls back to 10000.
        int count = args.Length > 0 && int.TryParse(args[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n > 0 ? n : 10000;
        string folder = Path.Combine(Path.GetTempPath(), "bumpfall-fuzz-save-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        int crashes = 0, lost = 0, withIndex = 0, repaired = 0, firstStarts = 0, done = 0;
        string? firstProblem = null;
        // Tick count at which the running case began, written by the worker and read by the
        // watchdog. Interlocked keeps the 64-bit value whole on a 32-bit platform as well.
        var caseStarted = new long[1];
        var worker = new Thread(() =>
        {
            for (int i = 0; i < count; i++)
            {
                Interlocked.Exchange(ref caseStarted[0], Environment.TickCount64);
                // The case number is the seed, so a case gives the same bytes on each run. To
                // repeat case 812, run at least 813 cases.
                byte[] input = Mutate(new Random(i));
                int? expected = PlainLevelIndex(input);
                try
                {
                    var (level, reloaded, warnings, firstStart) = Load(folder, input);
                    // Repairs and first starts are only reported. A damaged file may rightly lead
                    // to either, so neither affects the result.
                    if (warnings > 0) repaired++;
                    if (firstStart) firstStarts++;
                    // With no plain reading there is nothing to compare, and the case tests only
                    // for crashes and hangs.
                    if (expected is int want)
                    {
                        withIndex++;
                        if (level != want || reloaded != want)
                        {
                            lost++;
                            firstProblem ??= $"case {i}: index {want} read as {level}, {reloaded} after a save: {Show(input)}";
                        }
                    }
                }
                catch (Exception e)
                {
                    // Caught per case, so one crash doesn't end the run and the later cases are
                    // still counted.
                    crashes++;
                    firstProblem ??= $"case {i}: {e.GetType().Name}: {e.Message}: {Show(input)}";
                }
                // Written after the case, also when it crashed, so during a case it equals that
                // case's number: a hang in case 7 leaves 7 here, which the watchdog's message
                // prints.
                Volatile.Write(ref done, i + 1);
            }
        }) { IsBackground = true, Name = "fuzz-save" };
        // Being a background thread, a hung worker doesn't keep the process alive after Run
        // returns.
        worker.Start();
        bool hung = false;
        while (!worker.Join(500))
        {
            if (Environment.TickCount64 - Interlocked.Read(ref caseStarted[0]) > CaseSeconds * 1000)
            {
                hung = true;
                firstProblem ??= $"case {Volatile.Read(ref done)} ran over {CaseSeconds} s";
                break;
            }
        }
        Console.WriteLine($"fuzz-save: {Volatile.Read(ref done)} of {count} cases");
        Console.WriteLine($"  crashes {crashes}");
        Console.WriteLine($"  hangs {(hung ? 1 : 0)}");
        Console.WriteLine($"  level index found by a plain reader {withIndex}, lost {lost}");
        Console.WriteLine($"  repaired with warnings {repaired}, loaded as a first start {firstStarts}");
        if (firstProblem != null) Console.WriteLine("  first problem: " + firstProblem);
        // A hung worker may still be using the folder and the static state, so both are left alone
        // then. After a normal end, a file that is still open only leaves the folder behind and
        // doesn't change the result.
        if (!hung)
        {
            AnalyticsDatabase.DataFolder = null;
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
        bool pass = crashes == 0 && !hung && lost == 0;
        Console.WriteLine(pass ? "PASS" : "FAIL");
        return pass ? 0 : 1;
    }

    /// <summary>Starts a service on <paramref name="input"/> as settings.json; its level index, the index after saving and loading again, the warnings, and whether it was a first start.</summary>
    static (int Level, int Reloaded, int Warnings, bool FirstStart) Load(string folder, byte[] input)
    {
        // Files of the previous case go first, so that the service starts with nothing but this
        // input.
        foreach (var f in Directory.GetFiles(folder)) File.Delete(f);
        string path = Path.Combine(folder, "settings.json");
        File.WriteAllBytes(path, input);
        var first = StartService(path, out int warnings, out bool firstStart);
        int level = first.LoadUserData<UserData>().LevelIndex;
        // Saves what was loaded, not what was expected. A first load of 0 instead of 7 therefore
        // comes back as 0, while 7 followed by 0 points to the save or the second load.
        first.SaveUserData(new UserData { LevelIndex = level });
        var second = StartService(path, out _, out _);
        int reloaded = second.LoadUserData<UserData>().LevelIndex;
        return (level, reloaded, warnings, firstStart);
    }

    /// <summary>
    /// Builds a service from scratch, as a new process would. The resets come before the scene
    /// object, and the warning count covers this start alone because the log is reset too.
    /// </summary>
    static SystemService StartService(string path, out int warnings, out bool firstStart)
    {
        FrameLoop.Reset();
        Log.Reset();
        Log.ToConsole = false;
        TestAdNetwork.Reset();
        LocalAttribution.Reset();
        LocalAnalytics.Reset();
        LocalAnalytics.CheckDelayMilliseconds = 0;
        LocalStoreReview.Reset();
        ServicePlatform.Reset();
        RenderPipeline.Reset();
        NetworkReachability.Override = true;
        AnalyticsDatabase.DataFolder = null;
        Resources.Root = RagdollLab.LabWorld.ContentRoot();
        // The only way the input reaches the service, so it must be set before ManualStart.
        SettingsStore.Current = new SettingsStore(path);
        var o = new SceneObject("SystemService");
        var ads = o.AddComponent<AdService>();
        var kit = o.AddComponent<CpiTestKit>();
        var service = o.AddComponent<SystemService>();
        service.AdService = ads;
        service.Resolution.urpAssets.AddRange([Tier("Low", 1024), Tier("Mid", 2048), Tier("High", 4096)]);
        service.ManualStart(kit, [AbTestEntry.CreateBool(0, "Test0")], null);
        // A first start queues the first-open event before anything is sent.
        firstStart = service.Analytics!.QueuedCount > 0;
        FrameLoop.RunFrame(1 / 60f);
        // Read after the frame, so warnings from the start and from its first frame both count.
        warnings = Log.WarningCount;
        return service;
    }

    /// <summary>
    /// The name goes into the JSON text unescaped, so it must not hold quotes or backslashes.
    /// </summary>
    static RenderPipelineSettings Tier(string name, int shadowMap)
    {
        var tier = new RenderPipelineSettings();
        JsonRecord.FromJsonOverwrite($"{{\"name\":\"{name}\",\"mainLightShadowmapResolution\":{shadowMap}}}", tier);
        return tier;
    }

    /// <summary>The level index as a plain reader of the store's format finds it, or null.</summary>
    static int? PlainLevelIndex(byte[] input)
    {
        try
        {
            // Strict parsing: a byte order mark, a comment, a trailing comma or nesting deeper
            // than 64 ends in a JsonException, and so in null.
            using var store = JsonDocument.Parse(input);
            if (store.RootElement.ValueKind != JsonValueKind.Object) return null;
            JsonElement? record = null;
            foreach (var p in store.RootElement.EnumerateObject())
            {
                if (p.Name != SystemService.SaveDataKey) continue;
                if (record != null) return null; // the same key twice: no one reading is the plain one
                record = p.Value;
            }
            if (record is not { ValueKind: JsonValueKind.String } r) return null;
            // JSON is nested as text here: the store holds the record as a string, and the record
            // holds userData as a string, so each layer needs its own parse.
            using var saveData = JsonDocument.Parse(r.GetString()!);
            if (saveData.RootElement.ValueKind != JsonValueKind.Object) return null;
            if (Unique(saveData.RootElement, "userData") is not { ValueKind: JsonValueKind.String } user) return null;
            using var userData = JsonDocument.Parse(user.GetString()!);
            if (userData.RootElement.ValueKind != JsonValueKind.Object) return null;
            if (Unique(userData.RootElement, "levelIndex") is not { ValueKind: JsonValueKind.Number } index) return null;
            // TryGetInt32 refuses fractions, exponents and overflow, so 7.0, 7e0 and 2147483648
            // give null, as does -1 by the range check.
            return index.TryGetInt32(out int level) && level >= 0 ? level : null;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException)
        {
            // Broken text raises JsonException. InvalidOperationException comes from reading a
            // name or string that is no valid text, such as an escaped lone surrogate.
            return null;
        }
    }

    /// <summary>
    /// A name found twice gives null just like a missing one, so the callers drop both kinds of
    /// case.
    /// </summary>
    static JsonElement? Unique(JsonElement o, string name)
    {
        JsonElement? found = null;
        foreach (var p in o.EnumerateObject())
        {
            if (p.Name != name) continue;
            if (found != null) return null;
            found = p.Value;
        }
        return found;
    }

    /// <summary>
    /// Each entry is JSON text exactly as it will stand in the file, quotes included: the first is
    /// a string, the second a number. Changing the order or length changes what a given case number
    /// produces.
    /// </summary>
    static readonly string[] strangeValues =
    [
        "\"2\"", "3", "-5", "null", "true", "[]", "{}", "[1]", "\"NaN\"", "\"Infinity\"", "\"-Infinity\"", "1e300", "-1e300", "0.5",
        "\"\\ud800\"", "\"a\\u0000b\"", "[\"a\\u0000b\"]", "[null]", "[\"\\udc00x\"]", "2147483648", "-0", "1e-400", "\"\"",
        "[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]",
        "\"" + new string('x', 5000) + "\"",
    ];

    /// <summary>
    /// Of these, PlainLevelIndex accepts only 2147483647 and 0. The others test that loading
    /// survives them.
    /// </summary>
    static readonly string[] levelValues = ["7.0", "\"7\"", "-1", "2147483647", "2147483648", "1e10", "null", "[7]", "7e0", "0", "\"\\ud800\""];

    // The node writer refuses lone surrogates, so strange values go in as marks replaced in the text.
    static JsonNode Raw(Random random) => JsonValue.Create("@@raw" + random.Next(strangeValues.Length).ToString(CultureInfo.InvariantCulture) + "@@");

    static string WithRaw(string json)
    {
        // The quotes around a mark are replaced with it, so a mark for entry 1 becomes the bare
        // number 3 and not a string.
        for (int i = strangeValues.Length - 1; i >= 0; i--) json = json.Replace("\"@@raw" + i.ToString(CultureInfo.InvariantCulture) + "@@\"", strangeValues[i], StringComparison.Ordinal);
        return json;
    }

    /// <summary>
    /// Each choice is drawn from the one generator in a fixed order, so adding or moving a draw
    /// changes the input of existing case numbers.
    /// </summary>
    static byte[] Mutate(Random random)
    {
        var record = new JsonObject
        {
            ["totalPlayTime"] = Math.Round(random.NextDouble() * 5000, 2),
            ["vibrationEnabled"] = random.Next(2) == 0,
            ["soundEnabled"] = random.Next(2) == 0,
            ["testGroupAssigned"] = true,
            ["reviewRequested"] = random.Next(2) == 0,
            ["testGroupValues"] = new JsonArray("LevelTable_10ma"),
            ["urpDpi"] = 120,
            ["msaa"] = new[] { 1, 2, 4 }[random.Next(3)],
            ["shadowCascadeEnabled"] = false,
            ["firstOpenTime"] = "12/01/2026 10:00:00",
            ["userData"] = "{\"levelIndex\":" + random.Next(0, 100000).ToString(CultureInfo.InvariantCulture) + "}",
            ["prevFps"] = 0,
            ["prevUrpDpi"] = 0,
            ["prevMsaa"] = 0,
            ["prevShadowCascadeEnabled"] = false,
            ["dFpsPerReso"] = 0,
        };
        // Taken before any mutation, so a later round may pick a removed field: replacing adds it
        // again, removing does nothing.
        var names = record.Select(p => p.Key).ToArray();
        var store = new JsonObject { ["PlayerSettings"] = "{\"musicVolume\":0.8}" };
        int mutations = 1 + random.Next(3);
        bool bytes = false;
        for (int m = 0; m < mutations; m++)
        {
            // Out of eight, two draws replace a field, two ask for byte edits, and the other four
            // kinds have one each.
            switch (random.Next(8))
            {
                case 0:
                case 1:
                    record[names[random.Next(names.Length)]] = Raw(random);
                    break;
                case 2:
                    record["userData"] = "{\"levelIndex\":" + levelValues[random.Next(levelValues.Length)] + (random.Next(2) == 0 ? ",\"extra\":" + strangeValues[random.Next(strangeValues.Length)] : "") + "}";
                    break;
                case 3:
                    record.Remove(names[random.Next(names.Length)]);
                    break;
                case 4:
                    store["other" + random.Next(5).ToString(CultureInfo.InvariantCulture)] = Raw(random);
                    break;
                case 5:
                    record["unknown" + random.Next(3).ToString(CultureInfo.InvariantCulture)] = Raw(random);
                    break;
                default:
                    // Only noted here, since the bytes don't exist yet. Drawing it twice still
                    // gives one round of edits.
                    bytes = true;
                    break;
            }
        }
        // Marks must be replaced before the record becomes a string in the store, because escaping
        // its quotes would hide them from WithRaw.
        string recordText = WithRaw(record.ToJsonString());
        if (random.Next(6) == 0) recordText = Splice(recordText, random);
        // The text is escaped on the way in, so a broken record still sits in a well-formed store
        // and the damage reaches the record's own parsing.
        store[SystemService.SaveDataKey] = recordText;
        if (random.Next(4) == 0)
        {
            // Key order other than the game's own.
            var shuffled = new JsonObject();
            // A JSON node can have only one parent, so each value is cloned before it joins the
            // new object.
            foreach (var kv in store.ToArray().OrderBy(_ => random.Next())) shuffled[kv.Key] = kv.Value?.DeepClone();
            store = shuffled;
        }
        byte[] output = Encoding.UTF8.GetBytes(WithRaw(store.ToJsonString()));
        if (random.Next(10) == 0) output = [0xEF, 0xBB, 0xBF, .. output];
        // Last, so the edits can also hit the byte order mark or split a UTF-8 sequence. The
        // expected level is read from the result, so a changed digit changes the expectation too.
        if (bytes) output = MutateBytes(output, random);
        return output;
    }

    /// <summary>Edits the record's text itself: cuts it short, or breaks one character.</summary>
    static string Splice(string text, Random random)
    {
        // A cut at 0 leaves an empty record, while a broken character keeps the length.
        int at = random.Next(text.Length);
        const string breakers = "\\\"{}[],:\u0000";
        return random.Next(2) == 0 ? text[..at] : text[..at] + breakers[random.Next(breakers.Length)] + text[(at + 1)..];
    }

    static byte[] MutateBytes(byte[] input, Random random)
    {
        var b = input.ToList();
        int edits = 1 + random.Next(4);
        // A cut at position 0 empties the list, and then there is no byte left to edit. The result
        // may be empty.
        for (int e = 0; e < edits && b.Count > 0; e++)
        {
            int at = random.Next(b.Count);
            switch (random.Next(5))
            {
                case 0: b[at] ^= (byte)(1 << random.Next(8)); break;
                case 1: b.RemoveRange(at, b.Count - at); break;
                case 2: b.Insert(at, (byte)random.Next(256)); break;
                case 3: b.RemoveAt(at); break;
                default:
                    // Kept within the data: with 100 bytes and a start at 95, at most 5 are
                    // repeated. The copy goes directly before its source, which can double a
                    // digit, a quote or a bracket.
                    int len = Math.Min(b.Count - at, 1 + random.Next(16));
                    b.InsertRange(at, b.GetRange(at, len));
                    break;
            }
        }
        return b.ToArray();
    }

    /// <summary>
    /// Invalid bytes show as replacement characters and long input is cut, so the case number, not
    /// this text, reproduces a case.
    /// </summary>
    static string Show(byte[] input)
    {
        string text = Encoding.UTF8.GetString(input);
        return text.Length > 600 ? text[..600] + "…" : text;
    }
}
