using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Bumpfall.Engine;

namespace Bumpfall.Bench.GameLab;

/// <summary>
/// The game's feel, measured headless on the shipped content: how far a tackle throws an idle
/// enemy, whether two tackles put it off a 10 m arena, what a charging enemy does to a standing
/// player, and whether a simple bot clears the first levels.
/// </summary>
public sealed class GameLabCommand : IBenchCommand
{
    const float Fps = 60f;

    // Frames between trace lines of the bot (0: no trace).
    static int traceEvery;

    public string Name => "game-lab";

    public string Description => "tackle throw, two-tackle knock-off, enemy charge and a bot over the first levels";

    public int Run(string[] args)
    {
        const int botAttempts = 5;
        if (args.Length == 2 && args[0] == "--levels")
        {
            if (!TryParseRange(args[1], out int from, out int to))
            {
                Console.WriteLine($"--levels wants FROM-TO or N (level indices), not '{args[1]}'");
                return 2;
            }
            BotLevels(from, to, botAttempts, verbose: true);
            return 0;
        }
        if (args.Length == 3 && args[0] == "--trace" && int.TryParse(args[1], out int traceLevel) && int.TryParse(args[2], out int traceSeed))
        {
            traceEvery = 3;
            var run = Bot(traceLevel, traceSeed);
            traceEvery = 0;
            Console.WriteLine($"{run.State} after {run.Seconds:0.0} s, {run.EnemiesLeft} enemies left");
            return 0;
        }
        if (args.Length > 0)
        {
            Console.WriteLine("usage: game-lab [--levels FROM-TO | --trace LEVEL SEED]");
            return 2;
        }
        Console.WriteLine("figure                               measured        threshold                 result");
        var throws = new List<float>();
        for (int seed = 1; seed <= 10; seed++) throws.Add(ThrowDistance(seed));
        throws.Sort();
        int inRange = throws.Count(d => d is >= 3f and <= 8f);
        Row("tackle-throw-median", $"{throws[throws.Count / 2]:0.00} m", "3 .. 8 m", throws[throws.Count / 2] is >= 3f and <= 8f);
        Row("tackle-throw-in-range", $"{inRange} /10", "(all seeds)", inRange >= 8);
        Console.WriteLine("    throws: " + string.Join(" ", throws.Select(t => t.ToString("0.0", CultureInfo.InvariantCulture))));

        int offInTwo = 0;
        for (int seed = 1; seed <= 10; seed++) offInTwo += TwoTacklesOff(seed) ? 1 : 0;
        Row("two-tackles-off-10m-arena", $"{offInTwo} /10", ">= 8 /10", offInTwo >= 8);

        int limp = 0, off = 0;
        for (int seed = 1; seed <= 10; seed++)
        {
            var (l, o) = ChargeOnStandingPlayer(seed);
            limp += l ? 1 : 0;
            off += o ? 1 : 0;
        }
        Row("charge-makes-player-limp", $"{limp} /10", ">= 8 /10", limp >= 8);
        Row("charge-near-edge-knocks-off", $"{off} /10", ">= 5 /10", off >= 5);

        BotLevels(0, 7, botAttempts, verbose: false);
        return 0;
    }

    static bool TryParseRange(string text, out int from, out int to)
    {
        var parts = text.Split('-');
        from = to = 0;
        if (parts.Length is < 1 or > 2 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out from)) return false;
        to = from;
        return (parts.Length == 1 || int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out to)) && to >= from;
    }

    /// <summary>The bot over levels <paramref name="from"/>..<paramref name="to"/>: a level counts as cleared when one attempt clears it.</summary>
    static void BotLevels(int from, int to, int attempts, bool verbose)
    {
        int clearedLevels = 0, errors = 0, count = to - from + 1;
        for (int level = from; level <= to; level++)
        {
            int clears = 0, fails = 0;
            var times = new List<float>();
            var notes = new List<string>();
            string name = "?";
            for (int attempt = 1; attempt <= attempts; attempt++)
            {
                var run = Bot(level, attempt);
                errors += run.Errors;
                name = run.Name;
                if (run.State == Level.StateType.Cleared) { clears++; times.Add(run.Seconds); }
                else fails++;
                notes.Add(run.State switch
                {
                    Level.StateType.Cleared => $"clear {run.Seconds:0}s",
                    Level.StateType.Failed => $"fell {run.Seconds:0}s ({run.EnemiesLeft} left)",
                    _ => $"timeout ({run.EnemiesLeft} left)",
                });
            }
            if (clears > 0) clearedLevels++;
            string time = times.Count > 0 ? $"{times.Average():0.0} s" : "-";
            Console.WriteLine($"    bot level {level} ({name}): clears {clears}, fails/timeouts {fails}, mean clear time {time}");
            if (verbose) Console.WriteLine("        " + string.Join(" | ", notes));
        }
        Row("bot-levels-cleared", $"{clearedLevels} /{count}", $"{count} (1 of {attempts} tries)", clearedLevels == count);
        Row("bot-errors-in-log", $"{errors}", "0", errors == 0);
    }

    static void Row(string name, string measured, string threshold, bool pass)
        => Console.WriteLine($"{name,-36} {measured,-15} {threshold,-25} {(pass ? "PASS" : "FAIL")}");

    static EnemyNormal FirstEnemy(GameLabWorld w) => (EnemyNormal)w.Level.Enemies[0];

    static void MakeIdle(EnemyNormal enemy) => JsonRecord.FromJsonOverwrite("""{ "targetedTimeThreshold": 100000 }""", enemy);

    /// <summary>Horizontal distance an idle enemy travels from a full-sprint tackle (the sprint starts 12 m away).</summary>
    static float ThrowDistance(int seed)
    {
        using var w = new GameLabWorld(seed, labLevel: "Lab_Throw");
        var enemy = FirstEnemy(w);
        MakeIdle(enemy);
        Vector3 start = enemy.Position;
        w.Pointer(true);
        bool hit = false;
        float far = 0f;
        for (int f = 0; f < Fps * 12; f++)
        {
            w.Host.Step();
            if (!hit && enemy.DamageMotionCountDown > 0f)
            {
                hit = true;
                w.Pointer(false);
            }
            far = MathF.Max(far, Flat(enemy.Position - start));
            if (hit && enemy.DamageMotionCountDown <= 0f && enemy.Velocity.Length() < 0.3f) break;
        }
        return hit ? far : 0f;
    }

    /// <summary>From the middle of a 10 m arena: is the idle enemy off the edge after at most two tackles?</summary>
    static bool TwoTacklesOff(int seed)
    {
        using var w = new GameLabWorld(seed, labLevel: "Lab_Center");
        var enemy = FirstEnemy(w);
        MakeIdle(enemy);
        int hits = 0;
        float release = 0f;
        bool wasLimp = false;
        w.Pointer(true);
        for (int f = 0; f < Fps * 25 && !enemy.IsDead; f++)
        {
            bool limp = enemy.DamageMotionCountDown > 0f;
            if (limp && !wasLimp) { hits++; release = 1.2f; w.Pointer(false); }
            wasLimp = limp;
            if (release > 0f && (release -= 1f / Fps) <= 0f) w.Pointer(true);
            if (hits > 2 && !limp) return false;
            w.Host.Step();
        }
        return enemy.IsDead && hits <= 2;
    }

    /// <summary>A standing player 1.4 m from the edge charged by an enemy: limp? off the arena?</summary>
    static (bool Limp, bool Off) ChargeOnStandingPlayer(int seed)
    {
        using var w = new GameLabWorld(seed, labLevel: "Lab_Edge");
        var player = w.Player;
        bool limp = false;
        for (int f = 0; f < Fps * 8 && !player.IsDead; f++)
        {
            w.Host.Step();
            limp |= player.DamageMotionCountDown > 0f;
        }
        return (limp, player.IsDead);
    }

    /// <summary>
    /// The bot holds the pointer and lets the player steer at its target. It lets go the moment a tackle lands (the target goes limp) and presses again only once it has
    /// slowed down with ground around it; it also lets go when the ground ends within its stopping
    /// distance along its run and no target
    /// stands in front. Like a person, it does not react on the same frame every time: the first
    /// press and each pause vary with the seed, so each seed is a different game (the physics itself
    /// is deterministic). It reads only what a player sees: fighters' positions and where the ground is.
    /// </summary>
    static (Level.StateType State, float Seconds, int Errors, int EnemiesLeft, string Name) Bot(int levelIndex, int seed)
    {
        using var w = new GameLabWorld(seed, levelIndex: levelIndex);
        var level = w.Level;
        var hits = new RaycastHit[64];
        var reflex = new Random(seed);
        float pause = (float)reflex.NextDouble() * 0.5f;
        bool down = false, recovering = false, targetWasLimp = false;
        int frames = 0;
        for (; frames < Fps * 60 && level.State == Level.StateType.None; frames++)
        {
            var p = w.Player;
            Vector3 pos = p.Position, fwd = p.Control.Forward;
            fwd.Y = 0f;
            if (fwd.LengthSquared() > 1e-6f) fwd = Vector3.Normalize(fwd);
            Vector3 vel = Flatten(p.Control.Velocity);
            float speed = vel.Length();
            Vector3 run = vel.LengthSquared() > 1f ? Vector3.Normalize(vel) : fwd;
            bool groundAhead = GroundAlong(pos, run, StoppingDistance(speed), hits);
            var target = p.TargetEnemy is { IsDead: false } te0 ? te0 : null;
            bool targetLimp = target is EnemyNormal { DamageMotionCountDown: > 0f };
            bool targetAhead = target != null && !targetLimp
                && Vector3.Dot(Flatten(target.Position - pos), fwd) > 0.5f && Flat(target.Position - pos) < 3f
                && Vector3.Dot(Flatten(target.Velocity), Vector3.Normalize(Flatten(target.Position - pos))) < 2f;

            // A tackle just landed: the bot carries the hit's momentum, so it stops pushing.
            if (targetLimp && !targetWasLimp && Flat(target!.Position - pos) < 3f) { recovering = true; pause = 0f; }
            targetWasLimp = targetLimp;
            if (recovering && speed < 1.5f && GroundAround(pos, 1.5f, hits)) recovering = false;

            if (pause > 0f) pause -= 1f / Fps;
            else if (!recovering && !groundAhead && !targetAhead) pause = 0.6f + 0.4f * (float)reflex.NextDouble();
            bool press = pause <= 0f && !recovering;

            down = press;
            w.Pointer(down, 0f);
            if (traceEvery > 0 && frames % traceEvery == 0)
            {
                string t = p.TargetEnemy is { } te ? $"{te.SceneObject.Name} {F(te.Position)}" : "-";
                Console.WriteLine($"{frames / Fps,5:0.0}s player {F(pos)} v {speed:0.0} ground {p.Control.IsDetectingGround} ahead {groundAhead} down {down} rec {recovering} target {t} blocks {w.Level.PhantomBlocks.Count}");
            }
            w.Host.Step();
        }
        int left = 0;
        foreach (var e in level.Enemies) left += e.IsDead ? 0 : 1;
        return (level.State, frames / Fps, w.Errors, left, level.SceneObject.Name);
    }

    static readonly Vector3[] compass = MakeCompass(12);

    static Vector3[] MakeCompass(int n)
    {
        var dirs = new Vector3[n];
        for (int i = 0; i < n; i++) dirs[i] = new Vector3(MathF.Cos(i * MathF.Tau / n), 0f, MathF.Sin(i * MathF.Tau / n));
        return dirs;
    }

    static bool GroundAround(Vector3 pos, float radius, RaycastHit[] hits)
    {
        foreach (var d in compass)
        {
            if (!GroundBelow(pos + d * radius, hits)) return false;
        }
        return true;
    }

    // How far the player runs on after letting go at this speed (m/s), with a margin for its body.
    // (A braking distance growing with speed squared, and steering round to the target's inside,
    // both measured worse over levels 0-7.)
    static float StoppingDistance(float speed) => 1f + 0.3f * speed;

    /// <summary>Is there ground under every point of the run up to <paramref name="distance"/>? A gap counts as an edge.</summary>
    static bool GroundAlong(Vector3 pos, Vector3 dir, float distance, RaycastHit[] hits)
    {
        for (float d = 0.5f; d < distance + 0.25f; d += 0.5f)
        {
            if (!GroundBelow(pos + dir * MathF.Min(d, distance), hits)) return false;
        }
        return true;
    }

    static bool GroundBelow(Vector3 p, RaycastHit[] hits)
    {
        int n = Physics.Raycast(p + Vector3.UnitY, -Vector3.UnitY, hits, 6f);
        for (int i = 0; i < n; i++)
        {
            if (hits[i].Collider?.GetComponentInParent<Ground>() != null) return true;
        }
        return false;
    }

    static string F(Vector3 v) => string.Create(CultureInfo.InvariantCulture, $"({v.X:0.0},{v.Y:0.0},{v.Z:0.0})");

    static Vector3 Flatten(Vector3 v) => new(v.X, 0f, v.Z);

    static float Flat(Vector3 v) => Flatten(v).Length();
}
