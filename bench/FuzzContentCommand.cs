/*
 * Runs numbered cases, each of which damages one file in a temporary copy of the content, loads it
 * and puts the old text back. The case number seeds the random choices, so it fixes both file and
 * mutation as long as the content stays the same. A worker thread runs the cases while the calling
 * thread watches the start time of the current one and gives up once it exceeds the limit. Logged
 * errors are sorted by whether they name the file and a place in it, and the totals decide the
 * exit code.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Bumpfall.Engine;

namespace Bumpfall.Bench;

/// <summary>
/// Structural mutations of the shipped content files, one file per case in a copy of content/:
/// a key removed, a value of another type or a bad number, an array blown up, a reference to a
/// missing or to the file's own template, deep nesting, cut-off text. Each case loads the file as
/// the game would (a template is also instantiated and run for a few frames) under a watchdog, and
/// counts crashes (an exception out of the load), hangs, and logged errors that do not name the
/// file and a place in it (a line or a JSON path; a fault of the whole file names the file).
/// </summary>
public sealed class FuzzContentCommand : IBenchCommand
{
    public string Name => "fuzz-content";

    public string Description => "structural mutations of every content kind: crashes, hangs, errors without file and place (N cases, default 5000)";

    /// <summary>
    /// Seconds one case may take before it counts as hung; a positive third argument replaces it.
    /// </summary>
    static int caseSeconds = 10;

    public int Run(string[] args)
    {
        // A missing, unreadable or non-positive count falls back to 5000. The arguments "1 1234
        // 30" run only case 1234 with a limit of 30 seconds.
        int count = args.Length > 0 && int.TryParse(args[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n > 0 ? n : 5000;
        // A second number starts at that case, to look at one again.
        int first = args.Length > 1 && int.TryParse(args[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int f0) && f0 >= 0 ? f0 : 0;
        if (args.Length > 2 && int.TryParse(args[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out int limit) && limit > 0) caseSeconds = limit;
        // Written by the worker and read by the watching thread, so that a hang can be reported
        // with its file and mutation.
        string current = "";
        string source = RagdollLab.LabWorld.ContentRoot();
        string root = Path.Combine(Path.GetTempPath(), "bumpfall-fuzz-content-" + Guid.NewGuid().ToString("N"));
        CopyFolder(source, root);
        // Files of 256 KB or more are left out. The ordinal sort gives each file a fixed index,
        // without which a case number could pick another file on the next run.
        var files = Directory.GetFiles(root, "*.json", SearchOption.AllDirectories)
            .Where(f => new FileInfo(f).Length < 256 * 1024)
            .OrderBy(f => f, StringComparer.Ordinal).ToArray();

        Log.ToConsole = false;
        GameContent.Initialize();
        Resources.Root = root;
        // Asking for the type's assembly brings it into the process before any content is loaded.
        _ = typeof(Ortelo.HyperCasual.SystemService).Assembly;

        int crashes = 0, errors = 0, unnamed = 0, wholeFile = 0, refused = 0, done = 0;
        var wholeFileSamples = new List<string>();
        var kinds = new SortedDictionary<string, int>(StringComparer.Ordinal);
        string? firstProblem = null;
        var started = new long[1];
        // The 16 MB stack gives recursive loading of deeply nested files more room. As a
        // background thread, a hung worker does not keep the process alive.
        var worker = new Thread(Cases, 16 * 1024 * 1024) { IsBackground = true, Name = "fuzz-content" };
        void Cases()
        {
            // Log listeners hear only the thread bound as the main one.
            Log.BindMainThread();
            var caseErrors = new List<string>();
            Log.MessageReceived += (m, _, k) => { if (k is LogKind.Error or LogKind.Exception) caseErrors.Add(m); };
            for (int i = first; i < first + count; i++)
            {
                // Renewed for each case, so the time limit applies to a single case and not to the
                // whole run.
                Interlocked.Exchange(ref started[0], Environment.TickCount64);
                var random = new Random(i);
                string file = files[random.Next(files.Length)];
                string relative = Path.GetRelativePath(root, file).Replace('\\', '/');
                // The first folder is the kind: "Gimmicks/Crate.json" counts under "Gimmicks", and
                // a file directly in the root under "(root)".
                string kind = relative.Contains('/') ? relative[..relative.IndexOf('/')] : "(root)";
                kinds[kind] = kinds.GetValueOrDefault(kind) + 1;
                string original = File.ReadAllText(file);
                string mutated = Mutate(original, relative, random, out string how);
                Volatile.Write(ref current, $"{relative}, {how}");
                // Cleared before the load so that errors logged during the cleanup of the previous
                // case are not charged to this one.
                caseErrors.Clear();
                try
                {
                    File.WriteAllText(file, mutated);
                    // Gets the original text because the mutation may have removed the "$type" key
                    // that decides how the file is loaded.
                    LoadLikeTheGame(relative, original);
                }
                catch (Exception e)
                {
                    crashes++;
                    firstProblem ??= $"case {i} ({relative}, {how}): {e.GetType().Name}: {e.Message}";
                }
                finally
                {
                    // The file and the engine state are restored even after an exception.
                    // Otherwise mutations would pile up and a case could no longer be repeated by
                    // its number alone.
                    File.WriteAllText(file, original);
                    Scene.Clear();
                    FrameLoop.Reset();
                    Resources.Reset();
                }
                // Counts cases, while errors counts messages: a case that logs three errors adds
                // one here and three there.
                if (caseErrors.Count > 0) refused++;
                foreach (string m in caseErrors)
                {
                    errors++;
                    if (!NamesFile(m, relative))
                    {
                        unnamed++;
                        firstProblem ??= $"case {i} ({relative}, {how}): error without the file: {m}";
                    }
                    else if (!NamesPlace(m, relative))
                    {
                        wholeFile++;
                        if (wholeFileSamples.Count < 5) wholeFileSamples.Add($"{relative} ({how}): {m}");
                    }
                }
                // Set only after a case has finished, so first + done is the number of the case
                // still running. With first 100 and three cases done, a hang is reported as case
                // 103.
                Volatile.Write(ref done, i + 1 - first);
            }
        }
        worker.Start();
        bool hung = false;
        string? hangNote = null;
        // Join returns true as soon as the worker ends; until then the loop wakes every half
        // second to check the limit.
        while (!worker.Join(500))
        {
            if (Environment.TickCount64 - Interlocked.Read(ref started[0]) > caseSeconds * 1000)
            {
                hung = true;
                hangNote = $"case {first + Volatile.Read(ref done)} ({Volatile.Read(ref current)}) ran over {caseSeconds} s";
                break;
            }
        }
        Console.WriteLine($"fuzz-content: {Volatile.Read(ref done)} of {count} cases over {files.Length} files ({string.Join(", ", kinds.Select(k => $"{k.Key} {k.Value}"))})");
        Console.WriteLine($"  crashes {crashes}");
        Console.WriteLine($"  hangs {(hung ? 1 : 0)}{(hangNote != null ? ": " + hangNote : "")}");
        Console.WriteLine($"  cases with errors {refused}; errors {errors}: not naming the file {unnamed}, naming the file but no line or JSON path {wholeFile}");
        foreach (var sample in wholeFileSamples) Console.WriteLine("    " + sample);
        if (firstProblem != null) Console.WriteLine("  first problem: " + firstProblem);
        // After a hang the folder stays, since the worker may still be using it. A failed delete
        // is ignored because it says nothing about the content loader.
        if (!hung) try { Directory.Delete(root, true); } catch (IOException) { }
        // Errors that name the file but no place in it are printed with samples, yet they do not
        // fail the run.
        bool pass = crashes == 0 && !hung && unnamed == 0;
        Console.WriteLine(pass ? "PASS" : "FAIL");
        return pass ? 0 : 1;
    }

    /// <summary>A template is loaded, instantiated and run a few frames; an asset record is loaded.</summary>
    static void LoadLikeTheGame(string relative, string original)
    {
        string path = relative[..^".json".Length];
        // Text with a "$type" key is an asset record, which is only loaded; other files go through
        // the template path below.
        if (original.Contains("\"$type\"", StringComparison.Ordinal))
        {
            Resources.Load<object>(path);
            return;
        }
        var prototype = Resources.Load<SceneObject>(path);
        // A null template is an accepted outcome for a damaged file, so it is not counted as a
        // crash.
        if (prototype == null) return;
        Scene.Instantiate(prototype);
        // A few frames also bring out faults that show only once the components run.
        for (int f = 0; f < 3; f++) FrameLoop.RunFrame(1 / 60f);
    }

    /// <summary>The message names the file (with or without .json).</summary>
    static bool NamesFile(string message, string relative)
    {
        // Cuts the extension, so "Gimmicks/Crate.json" also matches a message that says
        // "Gimmicks/Crate". The file search ensures that the extension is there.
        string bare = relative[..^".json".Length];
        return message.Contains(relative, StringComparison.Ordinal) || message.Contains(bare, StringComparison.Ordinal);
    }

    // After the file: a line number, or a JSON path such as "children[1].components[0].mass:".
    static readonly System.Text.RegularExpressions.Regex place = new(@"(line \d+|[\w$#]+(\[\d+\])?(\.[\w$#]+(\[\d+\])?)*(\[\d+\])?: )", System.Text.RegularExpressions.RegexOptions.CultureInvariant);

    /// <summary>
    /// Searches only the text after the file name, so the path itself cannot pass for a place. In
    /// "Gimmicks/Crate.json: children[1].mass: bad value" the match is "children[1].mass: ". A
    /// message with only the bare name is searched whole.
    /// </summary>
    static bool NamesPlace(string message, string relative)
    {
        int at = message.IndexOf(relative, StringComparison.Ordinal);
        string rest = at >= 0 ? message[(at + relative.Length)..] : message;
        return place.IsMatch(rest);
    }

    /// <summary>
    /// Each entry must be valid JSON, because it is parsed before it is put in. 1e39 is beyond the
    /// range of a float but fits a double, and 1e308 is close to the largest double.
    /// </summary>
    static readonly string[] strangeValues =
    [
        "null", "true", "\"text\"", "[]", "{}", "-1", "0", "1e39", "-1e39", "\"NaN\"", "\"Infinity\"", "1e308", "[1, 2]", "[\"a\", 1, null]",
        "{\"template\": \"Missing/Nothing\"}", "\"#No/Such:Thing\"", "\"Missing/Path\"", "\"../../etc/passwd\"", "\"#\"", "\"\"",
    ];

    /// <summary>
    /// Cuts the text short in one of ten cases, and otherwise changes one randomly chosen node. If
    /// the rolled mutation does not suit that node, such as blowing up something that is not an
    /// array, the default branch is taken. The out text describes the change for the report.
    /// </summary>
    static string Mutate(string text, string relative, Random random, out string how)
    {
        if (random.Next(10) == 0)
        {
            how = "cut short";
            // The length kept is below the full length, so at least one character is lost and the
            // result can be empty.
            return text[..random.Next(text.Length)];
        }
        JsonNode? doc;
        try
        {
            doc = JsonNode.Parse(text);
        }
        catch (JsonException)
        {
            how = "unchanged (not JSON)";
            return text;
        }
        if (doc == null)
        {
            how = "unchanged";
            return text;
        }
        var nodes = new List<JsonNode>();
        Collect(doc, nodes);
        // The list holds at least the root, so there is always a node to pick.
        var target = nodes[random.Next(nodes.Count)];
        switch (random.Next(7))
        {
            case 0 when target.Parent is JsonObject parent:
                // The path is read before the removal, since a detached node no longer knows its
                // place in the document.
                how = "removed " + target.GetPath();
                parent.Remove(target.GetPropertyName());
                break;
            // Two of the seven rolls lead here, which makes replacement twice as likely to be
            // rolled as the other mutations.
            case 1 when target.Parent != null:
            case 2 when target.Parent != null:
                how = "replaced " + target.GetPath();
                Replace(target, JsonNode.Parse(strangeValues[random.Next(strangeValues.Length)]));
                break;
            case 3 when target is JsonArray array && array.Count > 0:
                how = "blew up " + target.GetPath();
                var item = array[random.Next(array.Count)];
                // Each copy is a deep clone because a JsonNode can have only one parent; adding
                // the same node again would throw.
                for (int k = 0; k < 2000; k++) array.Add(item?.DeepClone());
                break;
            case 4 when doc is JsonObject root:
                how = "nested itself";
                // The file becomes its own child: "Gimmicks/Crate.json" gets a child with the
                // template "Gimmicks/Crate".
                string self = relative[..^".json".Length];
                if (root["children"] is JsonArray children) children.Add(new JsonObject { ["template"] = self });
                else root["children"] = new JsonArray(new JsonObject { ["template"] = self });
                break;
            case 5 when target.Parent != null:
                how = "deep nesting at " + target.GetPath();
                string deep = new string('[', 200) + new string(']', 200);
                // The 200 nested arrays exceed the parser's default depth of 64, so the limit is
                // raised.
                Replace(target, JsonNode.Parse(deep, documentOptions: new JsonDocumentOptions { MaxDepth = 512 }));
                break;
            default:
                how = "renamed a key at " + target.GetPath();
                if (target.Parent is JsonObject p)
                {
                    string name = target.GetPropertyName();
                    // The node has to be detached before it can be added under its new name, for
                    // example "mass" as "massx". It moves to the end of the object.
                    p.Remove(name);
                    p[name + "x"] = target;
                }
                break;
        }
        return doc.ToJsonString(new JsonSerializerOptions { MaxDepth = 1024 });
    }

    /// <summary>
    /// Puts the new value at the target's key or index in its parent, where null becomes a JSON
    /// null. A root has no parent and is left alone, which is why callers check first.
    /// </summary>
    static void Replace(JsonNode target, JsonNode? with)
    {
        switch (target.Parent)
        {
            case JsonObject o:
                o[target.GetPropertyName()] = with;
                break;
            case JsonArray a:
                a[target.GetElementIndex()] = with;
                break;
        }
    }

    /// <summary>
    /// Lists a node before its descendants. JSON nulls have no node object here, so they are
    /// skipped and never become a target.
    /// </summary>
    static void Collect(JsonNode node, List<JsonNode> into)
    {
        into.Add(node);
        if (node is JsonObject o)
        {
            foreach (var kv in o) if (kv.Value != null) Collect(kv.Value, into);
        }
        else if (node is JsonArray a)
        {
            foreach (var v in a) if (v != null) Collect(v, into);
        }
    }

    /// <summary>
    /// Copies the folder and its subfolders recursively. File.Copy throws on an existing file, so
    /// the target should be a new folder, as the GUID in its name provides.
    /// </summary>
    static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
        foreach (var d in Directory.GetDirectories(from)) CopyFolder(d, Path.Combine(to, Path.GetFileName(d)));
    }
}
