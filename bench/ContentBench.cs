/*
 * Measures template loading, instantiation and JSON conversion through one helper that reports
 * time and bytes per operation. A generated template is written to a temporary folder named after
 * the process, and Resources is pointed there. The component classes below are the ones the
 * template names, and SampleRecord is what gets converted to JSON and back. The folder is deleted
 * even when a measurement throws.
 */
using System.Diagnostics;
using System.Text;
using Bumpfall.Engine;

namespace Bumpfall.Bench;

/// <summary>Template loading, instantiation and JSON records: time and allocation per operation.</summary>
public sealed class ContentBench : IBenchCommand
{
    public string Name => "content";

    public string Description => "template load, instantiate and JSON record round trip (time, bytes per op)";

    public int Run(string[] args)
    {
        int n = args.Length > 0 ? int.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 2000;
        string root = Path.Combine(Path.GetTempPath(), "bumpfall-bench-content-" + Environment.ProcessId);
        Directory.CreateDirectory(root);
        File.WriteAllText(Path.Combine(root, "Fighter.json"), FighterTemplate());
        Log.ToConsole = false;
        GameContent.Initialize();
        Resources.Root = root;
        try
        {
            // The count n scales the measurements: the default 2000 gives 500 loads, 2000
            // instantiations and 10,000 conversions each way.
            Measure("load template (10 parts, cache dropped)", n / 4, () =>
            {
                // Without this reset, later loads could be answered from the cache instead of the
                // file.
                Resources.Reset();
                Resources.Load<SceneObject>("Fighter");
            });
            var prototype = Resources.Load<SceneObject>("Fighter") ?? throw new InvalidOperationException("template did not load");
            int made = 0;
            Measure("instantiate (11 objects, 21 components)", n, () =>
            {
                Scene.Instantiate(prototype);
                // Clearing after every 200 instances keeps the scene from growing with n, and its
                // cost is part of the average. The warm-up calls count too, so after 50 of them
                // the first clear comes at measured call 150.
                if (++made % 200 == 0) Scene.Clear();
            });
            Scene.Clear();
            var record = new SampleRecord();
            for (int i = 0; i < 8; i++) record.values.Add("group-" + i);
            string json = JsonRecord.ToJson(record);
            Measure("JsonRecord.ToJson (16 fields)", n * 5, () => JsonRecord.ToJson(record));
            Measure("JsonRecord.FromJson (16 fields)", n * 5, () => JsonRecord.FromJson<SampleRecord>(json));
            return 0;
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    static void Measure(string what, int count, Action op)
    {
        for (int i = 0; i < Math.Min(count, 50); i++) op(); // warm up
        // This counter covers the calling thread only, so anything an operation allocates on other
        // threads is not in the figure.
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < count; i++) op();
        sw.Stop();
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        Console.WriteLine($"{what,-44} {sw.Elapsed.TotalMicroseconds / count,9:0.0} µs/op {bytes / count,9} B/op");
    }

    /// <summary>
    /// Builds a root with one BenchRig and ten children with two BenchPart components each, which
    /// gives the 11 objects and 21 components in the label above. A change here must be carried
    /// over to the labels.
    /// </summary>
    static string FighterTemplate()
    {
        var sb = new StringBuilder();
        sb.Append("{ \"name\": \"Fighter\", \"components\": [ { \"type\": \"BenchRig\", \"parts\": [");
        for (int i = 0; i < 10; i++) sb.Append(i == 0 ? "" : ",").Append("\"#Part").Append(i).Append(":BenchPart\"");
        sb.Append("], \"gains\": { \"p\": 1, \"i\": 0.1, \"d\": 0.05 } } ], \"children\": [");
        for (int i = 0; i < 10; i++)
        {
            // The two parts of a child refer to the root in different forms, one with the
            // component type and one with "#" alone.
            sb.Append(i == 0 ? "" : ",").Append("{ \"name\": \"Part").Append(i).Append("\", \"position\": [0, ").Append(i * 0.2f)
              .Append(", 0], \"components\": [ { \"type\": \"BenchPart\", \"mass\": 2, \"axis\": [0, 1, 0], \"rig\": \"#:BenchRig\" },")
              .Append(" { \"type\": \"BenchPart\", \"mass\": 1, \"rig\": \"#\" } ] }");
        }
        sb.Append("] }");
        return sb.ToString();
    }
}

public sealed class BenchGains
{
    public float p;
    public float i;
    public float d;
}

/// <summary>
/// The template names this class and its fields as text, so a rename here needs the same change in
/// FighterTemplate.
/// </summary>
public sealed class BenchRig : Component
{
    public List<BenchPart> parts = new();
    public BenchGains gains = new();
}

public sealed class BenchPart : Component
{
    public float mass = 1;
    public System.Numerics.Vector3 axis;
    public BenchRig? rig;
}

public sealed class SampleRecord
{
    public double totalPlayTime = 1234.5;
    public bool vibrationEnabled = true;
    public bool soundEnabled = true;
    public bool testGroupAssigned = true;
    public bool reviewRequested;
    public List<string> values = new();
    public float urpDpi = 250;
    public int msaa = 2;
    public bool shadowCascadeEnabled;
    public string firstOpenTime = "12/23/2026 13:00:00";
    /// <summary>
    /// The inner quotes make the JSON writer escape and the reader unescape.
    /// </summary>
    public string userData = "{\"levelIndex\":12}";
    public float prevFps = 59.7f;
    public float prevUrpDpi = 200;
    public int prevMsaa = 1;
    public bool prevShadowCascadeEnabled;
    public float dFpsPerReso = 0.125f;
}
