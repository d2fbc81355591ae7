using System.Diagnostics;
using System.Numerics;
using Bumpfall.Engine;

namespace Bumpfall.Bench;

/// <summary>
/// The first break of a crate in a fresh process, where the whole break path is still to be
/// compiled, against the second one and warm ones. Run it as its own process: only the first
/// break of the process is cold. --warm-up first runs the warm-up a level does while it loads.
/// </summary>
public sealed class BreakColdBench : IBenchCommand
{
    const double FrameMs = 1000.0 / 60.0;

    public string Name => "break-cold";

    public string Description => "first crate break in a fresh process (JIT) vs the second and warm ones, ms; --warm-up runs the loading warm-up first";

    public int Run(string[] args)
    {
        Log.ToConsole = false;
        string? content = FindContent();
        if (content == null)
        {
            Console.Error.WriteLine("break-cold: no content folder with Gimmicks/Crate.json above " + AppContext.BaseDirectory);
            return 2;
        }
        Resources.Root = content;
        GameContent.Initialize();
        var crate = Resources.Load<SceneObject>("Gimmicks/Crate") ?? throw new InvalidOperationException("Gimmicks/Crate did not load");
        double warmUp = 0;
        if (args.Contains("--warm-up"))
        {
            var sw = Stopwatch.StartNew();
            GimmickUtilities.WarmUpBreaking();
            warmUp = sw.Elapsed.TotalMilliseconds;
        }
        GameRandom.InitState(1);
        double first = BreakOne(crate);
        double firstBreakOnly = lastBreak;
        double second = BreakOne(crate);
        var warm = new double[200];
        for (int i = 0; i < 300; i++) BreakOne(crate);
        for (int i = 0; i < warm.Length; i++) warm[i] = BreakOne(crate);
        Array.Sort(warm);
        if (warmUp > 0) Console.WriteLine($"warm-up while loading {warmUp,8:F2} ms");
        Console.WriteLine($"first break + step     {first,8:F2} ms = {first / FrameMs * 100,6:F0} % of a frame (the break alone {firstBreakOnly:F2} ms)");
        Console.WriteLine($"second break + step    {second,8:F2} ms = {second / FrameMs * 100,6:F0} % of a frame");
        Console.WriteLine($"warm break + step      {warm[warm.Length / 2],8:F2} ms = {warm[warm.Length / 2] / FrameMs * 100,6:F0} % of a frame (median of {warm.Length})");
        return 0;
    }

    static double lastBreak;

    static double BreakOne(SceneObject template)
    {
        FrameLoop.Reset();
        Physics.Reset();
        // As in a level: the crate has been resting on the floor for a while.
        var floor = new SceneObject("floor");
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(20, 1, 20);
        var o = Scene.Instantiate(template);
        o.Transform.Position = new Vector3(0, 0.5f, 0);
        for (int i = 0; i < 30; i++) Physics.Simulate(1f / 120f);
        var breakable = o.GetComponent<Breakable>() ?? throw new InvalidOperationException("the crate has no Breakable");
        var sw = Stopwatch.StartNew();
        breakable.Break(new Vector3(3, 1, 0));
        lastBreak = sw.Elapsed.TotalMilliseconds;
        Physics.Simulate(1f / 120f);
        return sw.Elapsed.TotalMilliseconds;
    }

    static string? FindContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(candidate, "Gimmicks", "Crate.json"))) return candidate;
        }
        return null;
    }
}
