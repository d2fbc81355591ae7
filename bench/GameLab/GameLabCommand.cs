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
        if (args.Length is 2 or 4 && args[0] == "--levels")
        {
            if (!TryParseRange(args[1], out int from, out int to))
            {
                Console.WriteLine($"--levels wants FROM-TO or N (level indices), not '{args[1]}'");
                return 2;
            }
            int first = 1, last = botAttempts;
            if (args.Length == 4 && (args[2] != "--seeds" || !TryParseRange(args[3], out first, out last) || first < 1))
            {
                Console.WriteLine($"--seeds wants FROM-TO or N (seeds from 1), not '{args[3]}'");
                return 2;
            }
            BotLevels(from, to, first, last, verbose: true);
            return 0;
        }
        if (args.Length == 3 && args[0] == "--events" && int.TryParse(args[1], out int evLevel) && int.TryParse(args[2], out int evSeed))
        {
            traceEvents = true;
            var run = Bot(evLevel, evSeed);
            Console.WriteLine($"{run.State} after {run.Seconds:0.0} s, {run.EnemiesLeft} enemies left");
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
            Console.WriteLine("usage: game-lab [--levels FROM-TO [--seeds FROM-TO] | --trace LEVEL SEED | --events LEVEL SEED]");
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

        BotLevels(0, 7, 1, botAttempts, verbose: false);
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
    static void BotLevels(int from, int to, int firstSeed, int lastSeed, bool verbose)
    {
        int attempts = lastSeed - firstSeed + 1;
        int clearedLevels = 0, errors = 0, count = to - from + 1;
        for (int level = from; level <= to; level++)
        {
            int clears = 0, fails = 0;
            var times = new List<float>();
            var notes = new List<string>();
            string name = "?";
            for (int attempt = firstSeed; attempt <= lastSeed; attempt++)
            {
                var run = Bot(level, attempt);
                errors += run.Errors;
                name = run.Name;
                if (run.State == Level.StateType.Cleared) { clears++; times.Add(run.Seconds); }
                else fails++;
                notes.Add(run.State switch
                {
                    Level.StateType.Cleared => $"clear {run.Seconds:0}s",
                    Level.StateType.Failed => $"fell {run.Seconds:0}s ({run.EnemiesLeft} left{fallNote})",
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
    /// The bot holds the pointer and lets the player steer at its target. It lets go near an edge
    /// without a target in front: when the ground ends within its stopping distance along its run
    /// (an idle bot looks as far as a press would carry it), or when tackling the target in front
    /// would carry it past the target over an edge. Where the straight line to a target on other
    /// ground leaves the arena, it drags round along the edge. It lets go for a moment when its
    /// fighter has gone down (it does not get up while sprinting), and after a wait it nudges a
    /// target lying at the very edge off at a walk. Like a person, it does not react on
    /// the same frame every time: the first press and each pause vary with the seed, so each seed is
    /// a different game (the physics itself is deterministic). It reads only what a player sees:
    /// fighters' positions and motion, and where the ground is.
    /// </summary>
    static (Level.StateType State, float Seconds, int Errors, int EnemiesLeft, string Name) Bot(int levelIndex, int seed)
    {
        using var w = new GameLabWorld(seed, levelIndex: levelIndex);
        var level = w.Level;
        var hits = new RaycastHit[64];
        var reflex = new Random(seed);
        var log = new BotLog();
        float pause = (float)reflex.NextDouble() * 0.5f;
        float steer = 0f, sensitivity = w.Main.GameSettings.PointerSensitivityX;
        float dragScale = MathF.Min(Platform.ScreenWidth, Platform.ScreenHeight), halfWidth = Platform.ScreenWidth / 2f - 5f, pressX = 0f;
        bool down = false;
        float held = 0f, down1 = 0f;
        int frames = 0;
        for (; frames < Fps * 60 && level.State == Level.StateType.None; frames++)
        {
            var p = w.Player;
            float now = frames / Fps;
            log.Watch(now, p, level);
            Vector3 pos = p.Position, fwd = p.Control.Forward;
            fwd.Y = 0f;
            if (fwd.LengthSquared() > 1e-6f) fwd = Vector3.Normalize(fwd);
            Vector3 vel = Flatten(p.Control.Velocity);
            float speed = vel.Length();
            var target = p.TargetEnemy is { IsDead: false } te ? te : null;
            bool targetLimp = target is EnemyNormal { DamageMotionCountDown: > 0f };
            Vector3 toTarget = target != null ? Flatten(target.Position - pos) : Vector3.Zero;
            float targetDistance = toTarget.Length();
            Vector3 targetDir = targetDistance > 1e-3f ? toTarget / targetDistance : fwd;
            // A target moving away faster than a walk is fleeing or tumbling: not one to run into.
            float closing = target != null ? -Vector3.Dot(Flatten(target.Velocity), targetDir) : 0f;

            if (frames % 6 == 0)
            {
                var targetGround = target != null ? GroundPiece(target.Position, hits) : null;
                steer = targetGround != null && targetGround != GroundPiece(pos, hits) ? Steer(pos, targetDir, targetDistance, steer, hits) : 0f;
            }
            Vector3 aim = Vector3.Transform(targetDir, EngineMath.AngleAxis(steer, Vector3.UnitY));
            Vector3 run = vel.LengthSquared() > 1f ? Vector3.Normalize(vel) : target != null ? aim : fwd;
            bool groundAhead = GroundAlong(pos, run, StoppingDistance(down ? speed : MathF.Max(speed, SprintSpeed)), hits);
            bool targetInFront = target != null && Vector3.Dot(toTarget, fwd) > 0.5f && targetDistance < 3f && closing > -2f;
            bool carrySafe = !targetInFront || GroundAlong(target!.Position, run, CarryAfterTackle(speed), hits);
            // A target left lying at the very edge is nudged off at a walk once the bot has waited a while.
            held = !carrySafe && speed < 1f ? held + 1f / Fps : 0f;
            if (held > 1.5f) carrySafe = true;
            bool targetAhead = targetInFront && carrySafe && !targetLimp;
            if (targetLimp && targetDistance < 3f) log.Tackled(now);

            // A fighter that went down does not get up while it is told to sprint: let go for a moment.
            down1 = down && pos.Y - GroundHeight(pos, hits) < 0.85f ? down1 + 1f / Fps : 0f;

            if (pause > 0f) pause -= 1f / Fps;
            if (down1 > 1f) pause = 0.6f + 0.4f * (float)reflex.NextDouble();
            else if (pause <= 0f && !carrySafe) pause = 0.15f + 0.15f * (float)reflex.NextDouble();
            else if (pause <= 0f && !groundAhead && !targetAhead) pause = 0.6f + 0.4f * (float)reflex.NextDouble();
            bool press = pause <= 0f;

            // The drag counts from where the finger went down, so a turn is made by pressing on one
            // side of the screen and dragging across: a finger cannot leave the screen.
            float drag = steer / sensitivity * dragScale;
            if (press && !down) pressX = Math.Clamp(-drag / 2f, -halfWidth, halfWidth);
            float dx = press ? Math.Clamp(pressX + (down ? drag : 0f), -halfWidth, halfWidth) : 0f;
            if (press != down) log.Pointer(now, press, pos, speed, groundAhead ? "" : " edge ahead", targetAhead ? " target ahead" : "", carrySafe ? "" : " tackle would carry off");
            down = press;
            w.Pointer(down, dx);
            if (traceEvery > 0 && frames % traceEvery == 0)
            {
                string t = target != null ? $"{target.SceneObject.Name} {F(target.Position)} closing {closing:0.0}{(targetLimp ? " limp" : "")}" : "-";
                Console.WriteLine($"{now,5:0.0}s player {F(pos)} v {speed:0.0} limp {p.DamageMotionCountDown:0.00} ahead {groundAhead} down {down} steer {steer:0} drag {p.PointerDeltaSum.X:0.00} motion {p.Control.PrevMotion} target {t} blocks {w.Level.PhantomBlocks.Count}");
            }
            w.Host.Step();
        }
        int left = 0;
        foreach (var e in level.Enemies) left += e.IsDead ? 0 : 1;
        fallNote = log.WhyFell(frames / Fps);
        return (level.State, frames / Fps, w.Errors, left, level.SceneObject.Name);
    }

    // Why the last bot attempt fell, for the per-attempt notes.
    static string fallNote = "";

    /// <summary>What the bot went through: hits taken, tackles landed, enemies off; printed with --events.</summary>
    sealed class BotLog
    {
        readonly Dictionary<Enemy, bool> enemyLimp = new();
        readonly HashSet<Enemy> off = new();
        float playerLimp, lastHit = -9f, lastTackle = -9f;
        string hitBy = "";

        public void Watch(float now, Player p, Level level)
        {
            // Limp time that grows again is a new hit.
            if (p.DamageMotionCountDown > playerLimp + 0.001f)
            {
                var by = Nearest(p, level);
                if (playerLimp <= 0f) { lastHit = now; hitBy = by == null ? "?" : Kind(by); }
                Event(now, $"PLAYER HIT at {F(p.Position)} v {Flat(p.Control.Velocity):0.0} limp {p.DamageMotionCountDown:0.00} by {(by == null ? "?" : $"{by.SceneObject.Name} v {Flat(by.Velocity):0.0}")}");
            }
            playerLimp = p.DamageMotionCountDown;
            foreach (var e in level.Enemies)
            {
                if (e is not EnemyNormal n) continue;
                bool limp = n.DamageMotionCountDown > 0f && !n.IsDead;
                if (limp && !enemyLimp.GetValueOrDefault(e)) Event(now, $"{e.SceneObject.Name} hit at {F(e.Position)} limp {n.DamageMotionCountDown:0.00}, player v {Flat(p.Control.Velocity):0.0}");
                enemyLimp[e] = limp;
                if (e.IsDead && off.Add(e)) Event(now, $"{e.SceneObject.Name} OFF at {F(e.Position)}");
            }
            if (p.IsDead) Event(now, $"PLAYER OFF at {F(p.Position)}");
        }

        public void Tackled(float now)
        {
            if (now - lastTackle > 0.6f) lastTackle = now;
        }

        public void Pointer(float now, bool down, Vector3 pos, float speed, string edge, string target, string carry)
            => Event(now, $"  {(down ? "press" : "release")} at {F(pos)} v {speed:0.0}{edge}{target}{carry}");

        public string WhyFell(float now)
            => now - lastHit < 1.5f && lastHit > lastTackle ? $", hit by {hitBy} {now - lastHit:0.0}s before"
                : now - lastTackle < 1.5f ? $", own tackle {now - lastTackle:0.0}s before" : ", walked off";

        static void Event(float now, string text)
        {
            if (traceEvents) Console.WriteLine($"{now,6:0.00}s {text}");
        }

        static Enemy? Nearest(Player p, Level level)
        {
            Enemy? best = null;
            float bestDistance = 3f;
            foreach (var e in level.Enemies)
            {
                float d = Flat(e.Position - p.Position);
                if (!e.IsDead && d < bestDistance) { best = e; bestDistance = d; }
            }
            return best;
        }

        static string Kind(Enemy e) => e.SceneObject.Name.Replace("Enemy", "") is { Length: > 0 } k ? k.ToLowerInvariant() : "normal";
    }

    static bool traceEvents;

    /// <summary>
    /// Degrees to turn off the line to a target on other ground: none while a lane as wide as the
    /// fighter has ground along that line up to 4 m, otherwise the smallest turn with 2.5 m of such
    /// a lane; of two equal turns, the side it already turns to, else the one with more ground.
    /// </summary>
    static float Steer(Vector3 pos, Vector3 dir, float distance, float previous, RaycastHit[] hits)
    {
        float ahead = MathF.Min(distance, 4f);
        if (LaneLength(pos, dir, ahead, hits) >= ahead) return 0f;
        for (float a = 15f; a <= 105f; a += 15f)
        {
            float l = LaneLength(pos, Vector3.Transform(dir, EngineMath.AngleAxis(a, Vector3.UnitY)), 6f, hits);
            float r = LaneLength(pos, Vector3.Transform(dir, EngineMath.AngleAxis(-a, Vector3.UnitY)), 6f, hits);
            bool left = l >= 2.5f, right = r >= 2.5f;
            if (left && right) return previous < 0f ? -a : previous > 0f ? a : l >= r ? a : -a;
            if (left) return a;
            if (right) return -a;
        }
        return 0f;
    }

    // How far there is ground under the run and under both shoulders, 0.4 m to each side, up to max.
    static float LaneLength(Vector3 pos, Vector3 dir, float max, RaycastHit[] hits)
    {
        Vector3 side = new Vector3(-dir.Z, 0f, dir.X) * 0.4f;
        for (float d = 0.5f; d < max + 0.25f; d += 0.5f)
        {
            Vector3 at = pos + dir * MathF.Min(d, max);
            if (!GroundBelow(at, hits) || !GroundBelow(at + side, hits) || !GroundBelow(at - side, hits)) return d - 0.5f;
        }
        return max;
    }

    // Height of the ground top under a point, or minus infinity over a gap.
    static float GroundHeight(Vector3 p, RaycastHit[] hits)
    {
        int n = Physics.Raycast(p + Vector3.UnitY, -Vector3.UnitY, hits, 6f);
        float top = float.NegativeInfinity;
        for (int i = 0; i < n; i++)
        {
            if (hits[i].Collider?.GetComponentInParent<Ground>() != null) top = MathF.Max(top, hits[i].Point.Y);
        }
        return top;
    }

    static Ground? GroundPiece(Vector3 p, RaycastHit[] hits)
    {
        int n = Physics.Raycast(p + Vector3.UnitY, -Vector3.UnitY, hits, 6f);
        for (int i = 0; i < n; i++)
        {
            if (hits[i].Collider?.GetComponentInParent<Ground>() is { } g) return g;
        }
        return null;
    }

    // How far the player runs on after letting go at this speed (m/s), with a margin for its body.
    // (A braking distance growing with speed squared measured worse over levels 0-7.)
    static float StoppingDistance(float speed) => 1f + 0.3f * speed;

    // What a press reaches within a quarter of a second, m/s.
    const float SprintSpeed = 4.5f;

    // How far a tackle at this speed carries the bot past its target: a hit that leaves it limp
    // also stops its braking. (1 + 0.5 v measured worse.)
    static float CarryAfterTackle(float speed) => 0.5f + 0.45f * speed;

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
