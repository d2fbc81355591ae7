using System.Globalization;
using System.Reflection;
using Bumpfall.Bench.GameLab;
using Bumpfall.Engine;

namespace Bumpfall.Bench;

/// <summary>
/// The real main scene on the eight-enemy level, headless, played by the game lab's bot: the whole
/// fixed step (game scripts, body sync, events) against Jitter's own World.Step, per step and as a
/// ratio. It says how many fighters stood on the arena when timing started and when it ended, so a
/// crowd that fell off before it counted shows.
/// </summary>
public sealed class GameStepBench : IBenchCommand
{
    const string Usage = "usage: game-step [--fighters N]... [--seconds S] [--runs R]";

    const float Fps = 60f;

    static readonly TimeSpan warmUp = TimeSpan.FromSeconds(3);

    // The level with the player and eight enemies.
    public const int CrowdLevel = 18;

    public string Name => "game-step";

    public string Description => "whole fixed step vs Jitter's World.Step on the 8-enemy level [--fighters N] [--seconds S] [--runs R]";

    public int Run(string[] args)
    {
        var fighters = new List<int>();
        float seconds = 8f;
        int runs = 5;
        bool read = BenchFlags.ReadPairs(args, Usage, (flag, value) =>
        {
            switch (flag)
            {
                case "--fighters" when int.TryParse(value, CultureInfo.InvariantCulture, out int n) && n >= 9: fighters.Add(n); return true;
                case "--seconds": return float.TryParse(value, CultureInfo.InvariantCulture, out seconds) && seconds > 0f;
                case "--runs": return int.TryParse(value, CultureInfo.InvariantCulture, out runs) && runs > 0;
                default: return false;
            }
        });
        if (!read) return 2;
        if (fighters.Count == 0) fighters.AddRange([9, 17, 33]);
        // Thrown away: the JIT's tiering settles before any figure counts. One attempt was not enough:
        // the first timed seed read 0.04-0.2 higher than the same seed timed later in the process.
        var warm = System.Diagnostics.Stopwatch.StartNew();
        for (int seed = 99; seed == 99 || warm.Elapsed < warmUp; seed--) Measure(fighters.Max(), 4f, seed);
        foreach (int n in fighters)
        {
            var results = new List<(double step, double world, double simulate, int steps, int liveFirst, int liveLast)>();
            for (int r = 0; r < runs; r++) results.Add(Measure(n, seconds, seed: r + 1));
            var ratios = results.Select(x => x.step / x.world).OrderBy(x => x).ToList();
            var steps = results.Select(x => x.step).OrderBy(x => x).ToList();
            var worlds = results.Select(x => x.world).OrderBy(x => x).ToList();
            var sims = results.Select(x => x.simulate).OrderBy(x => x).ToList();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{n,2} fighters: fixed step {steps[runs / 2],6:0.0} us, World.Step {worlds[runs / 2],6:0.0} us (Simulate {sims[runs / 2],6:0.0} us), ratio {ratios[runs / 2]:0.000} (median of {runs}; runs {string.Join(" ", ratios.Select(x => x.ToString("0.000", CultureInfo.InvariantCulture)))}; {results.Min(x => x.steps)}+ steps each; on the arena as timing starts {string.Join(" ", results.Select(x => x.liveFirst))}, as it ends {string.Join(" ", results.Select(x => x.liveLast))})"));
        }
        return 0;
    }

    static (double step, double world, double simulate, int steps, int liveFirst, int liveLast) Measure(int fighters, float seconds, int seed)
    {
        using var world = new GameLabWorld(seed, levelIndex: CrowdLevel);
        var level = world.Main.Level ?? throw new InvalidOperationException("no level");
        AddEnemies(level, fighters - 1 - level.Enemies.Count);
        // A played game, not a held pointer: held, the player runs straight across and off the
        // arena within two seconds, and the figure would stand on that moment alone.
        var bot = GameLabCommand.Bot.Create(world, seed);
        int frame = 0;
        for (; frame < (int)(2f * Fps); frame++)
        {
            bot.Step(frame);
            world.Host.Step();
        }

        int liveFirst = Live(level);
        long fixedTicks = 0, worldTicks = 0, simulateTicks = 0;
        int steps = 0;
        for (int f = 0; f < (int)(seconds * Fps); f++)
        {
            // A finished attempt starts a new level without the extra fighters: stop there.
            if (world.Main.Level != level) break;
            bot.Step(frame++);
            int fixed0 = FrameLoop.FixedStepCount, physics0 = Physics.StepCount;
            long fixedTicks0 = FrameLoop.FixedStepTicks, worldTicks0 = Physics.WorldStepTicks, simulateTicks0 = Physics.SimulateTicks;
            world.Host.Step();
            int n = FrameLoop.FixedStepCount - fixed0;
            // Only frames whose every fixed step stepped the world (not held, no new world started).
            if (n == 0 || Physics.StepCount - physics0 != n) continue;
            steps += n;
            fixedTicks += FrameLoop.FixedStepTicks - fixedTicks0;
            worldTicks += Physics.WorldStepTicks - worldTicks0;
            simulateTicks += Physics.SimulateTicks - simulateTicks0;
        }
        double tick = 1e6 / System.Diagnostics.Stopwatch.Frequency;
        double stepUs = fixedTicks * tick / Math.Max(1, steps);
        double worldUs = worldTicks * tick / Math.Max(1, steps);
        return (stepUs, worldUs, simulateTicks * tick / Math.Max(1, steps), steps, liveFirst, Live(level));
    }

    static int Live(Level level)
    {
        int live = level.Player is { IsDead: false } ? 1 : 0;
        foreach (var e in level.Enemies) live += e.IsDead ? 0 : 1;
        return live;
    }

    // Rows on the 12 m arena clear of the level's own spawners (z 1 to 4.2, the player at -4), eight across.
    static readonly float[] rows = [-2.5f, -1f, 5.3f, -5.3f];

    /// <summary>Spawns extra enemies into the running level the way its spawners do.</summary>
    static void AddEnemies(Level level, int count)
    {
        if (count <= 0) return;
        var list = (List<Enemy>)typeof(Level).GetField("enemies", BindingFlags.NonPublic | BindingFlags.Instance)!.GetValue(level)!;
        string[] kinds = ["EnemyRookie", "Enemy", "EnemyWanderer"];
        int id = list.Count + 1;
        for (int k = 0; k < count; k++)
        {
            var prefab = Resources.Load<Enemy>("Enemies/" + kinds[k % kinds.Length]) ?? throw new InvalidOperationException("no enemy template");
            var position = new System.Numerics.Vector3(-5.25f + 1.5f * (k % 8), 0f, rows[k / 8 % rows.Length]);
            var enemy = Scene.Instantiate(prefab, position, System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitY, MathF.PI), level.Transform);
            enemy.ManualStart(level, id++, false, false);
            list.Add(enemy);
        }
    }
}
