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

    // An attempt ends after this much game time without a result.
    const float TimeLimit = 60f;

    // Levels in the main table; the fairness table covers them all by default.
    const int LevelCount = 19;

    const int Seeds = 20;

    // The first levels must be easy to clear and give a new player time: the bot clears them in 16
    // of 20 seeds and the null player survives at least this long.
    const int FirstLevels = 3;

    const float NullSurvival = 8f;

    // Frames between trace lines of the bot (0: no trace).
    static int traceEvery;

    /// <summary>Folder that keeps a replay of every attempt the bot did not clear (--keep-replays), or null.</summary>
    static string? keepReplays;

    /// <summary>Level table the worker plays (--table), or null for the first A/B group's.</summary>
    static string? table;

    /// <summary>Writes the bot's failed attempt for `--replay`; returns the note that names the file.</summary>
    static string KeepReplay(Main main, int levelIndex, int seed)
    {
        var replay = main.CutAttempt();
        if (replay == null) return " [no replay]";
        string path = Path.Combine(keepReplays!, $"bot-L{levelIndex:000}-seed{seed}-{replay.Result.ToString().ToLowerInvariant()}{ReplayStore.Extension}");
        File.WriteAllBytes(path, replay.Write());
        return $" [replay {Path.GetFileName(path)}]";
    }

    public string Name => "game-lab";

    public string Description => "tackle throw, two-tackle knock-off, enemy charge and a bot over the first levels";

    public int Run(string[] args)
    {
        if (args.Length >= 4 && args[0] == "--worker")
            return Worker(args);
        if (args.Length is 3 or 4 && args[0] == "--events" && int.TryParse(args[1], out int evLevel) && int.TryParse(args[2], out int evSeed))
        {
            traceEvents = true;
            var evKind = PlayerKind.Bot;
            if (args.Length == 4 && !TryParseKind(args[3], out evKind)) return 2;
            var run = Play(evKind, evLevel, evSeed);
            Console.WriteLine($"{run.State} after {run.Seconds:0.0} s, {run.EnemiesLeft} enemies left");
            return 0;
        }
        if (args.Length == 3 && args[0] == "--trace" && int.TryParse(args[1], out int traceLevel) && int.TryParse(args[2], out int traceSeed))
        {
            traceEvery = 3;
            var run = Play(PlayerKind.Bot, traceLevel, traceSeed);
            traceEvery = 0;
            Console.WriteLine($"{run.State} after {run.Seconds:0.0} s, {run.EnemiesLeft} enemies left");
            return 0;
        }
        int from = 0, to = LevelCount - 1, firstSeed = 1, lastSeed = Seeds;
        var kinds = Enum.GetValues<PlayerKind>().ToList();
        bool figures = args.Length == 0, verbose = false;
        int workers = AttemptRunner.DefaultWorkers;
        for (int i = 0; i < args.Length; i++)
        {
            string? value = i + 1 < args.Length ? args[i + 1] : null;
            bool ok = args[i] switch
            {
                "--levels" => value != null && TryParseRange(value, out from, out to) && to < LevelCount,
                "--seeds" => value != null && TryParseRange(value, out firstSeed, out lastSeed) && firstSeed >= 1,
                "--players" => value != null && TryParseKinds(value, out kinds),
                "--verbose" => true,
                "--keep-replays" => value != null,
                "--workers" => int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out workers) && workers >= 1,
                _ => false,
            };
            if (!ok)
            {
                Console.WriteLine("usage: game-lab [--levels FROM-TO] [--seeds FROM-TO] [--players null,hold,bot] [--workers N] [--verbose] [--keep-replays DIR] | --trace LEVEL SEED | --events LEVEL SEED [null|hold|bot]");
                return 2;
            }
            if (args[i] == "--verbose") verbose = true;
            else if (args[i] == "--keep-replays") { keepReplays = Path.GetFullPath(args[++i]); Directory.CreateDirectory(keepReplays); }
            else i++;
        }
        bool pass = true;
        if (figures) pass &= Figures();
        pass &= Fairness(from, to, firstSeed, lastSeed, kinds, workers, verbose);
        return pass ? 0 : 1;
    }

    /// <summary>The tackle, knock-off and charge figures on the lab levels.</summary>
    static bool Figures()
    {
        Console.WriteLine("figure                               measured        threshold                 result");
        var throws = new List<float>();
        for (int seed = 1; seed <= 10; seed++) throws.Add(ThrowDistance(seed));
        throws.Sort();
        int inRange = throws.Count(d => d is >= 3f and <= 8f);
        bool pass = Row("tackle-throw-median", $"{throws[throws.Count / 2]:0.00} m", "3 .. 8 m", throws[throws.Count / 2] is >= 3f and <= 8f);
        pass &= Row("tackle-throw-in-range", $"{inRange} /10", "(all seeds)", inRange >= 8);
        Console.WriteLine("    throws: " + string.Join(" ", throws.Select(t => t.ToString("0.0", CultureInfo.InvariantCulture))));

        int offInTwo = 0;
        for (int seed = 1; seed <= 10; seed++) offInTwo += TwoTacklesOff(seed) ? 1 : 0;
        pass &= Row("two-tackles-off-10m-arena", $"{offInTwo} /10", ">= 8 /10", offInTwo >= 8);

        int limp = 0, off = 0;
        for (int seed = 1; seed <= 10; seed++)
        {
            var (l, o) = ChargeOnStandingPlayer(seed);
            limp += l ? 1 : 0;
            off += o ? 1 : 0;
        }
        pass &= Row("charge-makes-player-limp", $"{limp} /10", ">= 8 /10", limp >= 8);
        pass &= Row("charge-near-edge-knocks-off", $"{off} /10", ">= 5 /10", off >= 5);
        return pass;
    }

    internal static bool TryParseRange(string text, out int from, out int to)
    {
        var parts = text.Split('-');
        from = to = 0;
        if (parts.Length is < 1 or > 2 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out from)) return false;
        to = from;
        return (parts.Length == 1 || int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out to)) && to >= from;
    }

    static bool TryParseKinds(string text, out List<PlayerKind> kinds)
    {
        kinds = new List<PlayerKind>();
        foreach (var name in text.Split(','))
        {
            if (!TryParseKind(name, out var kind)) return false;
            kinds.Add(kind);
        }
        return kinds.Count > 0;
    }

    static bool TryParseKind(string name, out PlayerKind kind)
    {
        kind = name switch { "null" => PlayerKind.Null, "hold" => PlayerKind.Holding, "bot" => PlayerKind.Bot, _ => (PlayerKind)(-1) };
        return kind >= 0;
    }

    internal static string KindName(PlayerKind kind) => kind switch { PlayerKind.Null => "null", PlayerKind.Holding => "hold", _ => "bot" };

    /// <summary>
    /// Who plays an attempt: the null player never touches the screen, the holding player presses
    /// and holds without steering, the bot plays as described at <see cref="Play"/>.
    /// </summary>
    internal enum PlayerKind
    {
        Null,
        Holding,
        Bot,
    }

    /// <summary>One attempt as a worker prints it and the parent reads it; Cause says why a failed one ended.</summary>
    internal readonly record struct Attempt(int Level, PlayerKind Kind, int Seed, Level.StateType State, float Seconds, int EnemiesLeft, int Errors, int MisjudgedDeaths, string Name, string Cause, string Note);

    /// <summary>
    /// Runs attempts in this process and prints one tab-separated line each:
    /// --worker LEVEL KIND [--keep-replays DIR] [--table NAME] SEED [SEED ...].
    /// </summary>
    static int Worker(string[] args)
    {
        int level = int.Parse(args[1], CultureInfo.InvariantCulture);
        if (!TryParseKind(args[2], out var kind)) return 2;
        int first = 3;
        while (first + 1 < args.Length && args[first].StartsWith("--", StringComparison.Ordinal))
        {
            if (args[first] == "--keep-replays") keepReplays = args[first + 1];
            else if (args[first] == "--table") table = args[first + 1];
            else return 2;
            first += 2;
        }
        for (int i = first; i < args.Length; i++)
        {
            int seed = int.Parse(args[i], CultureInfo.InvariantCulture);
            var r = Play(kind, level, seed);
            Console.WriteLine(string.Join('\t', "ATTEMPT", level, KindName(kind), seed, (int)r.State,
                r.Seconds.ToString("0.000", CultureInfo.InvariantCulture), r.EnemiesLeft, r.Errors, r.MisjudgedDeaths, r.Name, r.Cause, r.Note));
        }
        return 0;
    }

    internal static Attempt ParseAttempt(string line)
    {
        var f = line.Split('\t');
        TryParseKind(f[2], out var kind);
        return new Attempt(int.Parse(f[1], CultureInfo.InvariantCulture), kind, int.Parse(f[3], CultureInfo.InvariantCulture),
            (Level.StateType)int.Parse(f[4], CultureInfo.InvariantCulture), float.Parse(f[5], CultureInfo.InvariantCulture),
            int.Parse(f[6], CultureInfo.InvariantCulture), int.Parse(f[7], CultureInfo.InvariantCulture), int.Parse(f[8], CultureInfo.InvariantCulture), f[9], f[10], f[11]);
    }

    /// <summary>
    /// Every level and player kind over the seeds, in worker processes over the machine's cores (the
    /// engine's state is static, so one process plays one attempt at a time). Prints a table per level
    /// and the fairness targets as PASS/FAIL lines.
    /// </summary>
    static bool Fairness(int from, int to, int firstSeed, int lastSeed, List<PlayerKind> kinds, int workers, bool verbose)
    {
        var jobs = AttemptRunner.Jobs(kinds, from, to, firstSeed, lastSeed, keepReplays, table: null);
        int total = (to - from + 1) * kinds.Count * (lastSeed - firstSeed + 1);
        int done = 0;
        var clock = Stopwatch.StartNew();
        var attempts = AttemptRunner.Run(jobs, workers, _ =>
        {
            done++;
            if (!Console.IsOutputRedirected) Console.Write($"\r    attempts {done}/{total}, {clock.Elapsed.TotalSeconds:0} s   ");
        });
        if (!Console.IsOutputRedirected) Console.WriteLine();
        double played = attempts.Sum(a => a.Seconds);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"    {attempts.Count} attempts in {clock.Elapsed.TotalSeconds:0} s on {workers} workers: {played / clock.Elapsed.TotalSeconds:0} simulated s per wall s"));

        int seeds = lastSeed - firstSeed + 1;
        Console.WriteLine();
        Console.WriteLine($"level                 null clears  null survives (min/median)  hold clears  bot clears  bot mean clear  misjudged deaths");
        bool pass = true;
        int errors = 0, misjudged = 0;
        var failures = new List<string>();
        for (int level = from; level <= to; level++)
        {
            var of = attempts.Where(a => a.Level == level).ToList();
            errors += of.Sum(a => a.Errors);
            misjudged += of.Sum(a => a.MisjudgedDeaths);
            string name = of.FirstOrDefault().Name ?? "?";
            string Clears(PlayerKind k) => kinds.Contains(k) ? $"{of.Count(a => a.Kind == k && a.State == Level.StateType.Cleared)} /{seeds}" : "-";
            var survive = of.Where(a => a.Kind == PlayerKind.Null).Select(a => a.State == Level.StateType.Failed ? a.Seconds : TimeLimit).OrderBy(x => x).ToList();
            string survives = survive.Count > 0 ? $"{survive[0],5:0.0} / {survive[survive.Count / 2],5:0.0} s" : "-";
            var botClears = of.Where(a => a.Kind == PlayerKind.Bot && a.State == Level.StateType.Cleared).ToList();
            string mean = botClears.Count > 0 ? $"{botClears.Average(a => a.Seconds):0.0} s" : "-";
            Console.WriteLine($"{level,2} {name,-18} {Clears(PlayerKind.Null),-12} {survives,-27} {Clears(PlayerKind.Holding),-12} {Clears(PlayerKind.Bot),-11} {mean,-15} {of.Sum(a => a.MisjudgedDeaths)}");
            if (verbose)
            {
                foreach (var kind in kinds)
                {
                    var notes = of.Where(a => a.Kind == kind).OrderBy(a => a.Seed).Select(a => a.Note);
                    Console.WriteLine($"      {KindName(kind),-4}: {string.Join(" | ", notes)}");
                }
            }

            int nullClears = of.Count(a => a.Kind == PlayerKind.Null && a.State == Level.StateType.Cleared);
            int bot = botClears.Count;
            int botTarget = level < FirstLevels ? (seeds * 16 + 19) / 20 : (seeds * 8 + 19) / 20;
            if (kinds.Contains(PlayerKind.Null) && nullClears > 0) failures.Add($"level {level}: the null player cleared it {nullClears} times");
            if (kinds.Contains(PlayerKind.Bot) && bot < botTarget) failures.Add($"level {level}: the bot cleared it {bot} times, wants {botTarget}");
            if (kinds.Contains(PlayerKind.Null) && level < FirstLevels && survive.Count > 0 && survive[0] < NullSurvival)
                failures.Add($"level {level}: the null player fell after {survive[0]:0.0} s");
        }
        Console.WriteLine();
        foreach (var f in failures) Console.WriteLine("    " + f);
        string levels = $"levels {from}-{to}";
        if (kinds.Contains(PlayerKind.Null))
        {
            pass &= Row("null-player-clears-nothing", $"{failures.Count(f => f.Contains("null player cleared"))} levels", $"0 levels ({levels})", !failures.Any(f => f.Contains("null player cleared")));
            pass &= Row("null-player-survives-first-levels", $"{failures.Count(f => f.Contains("null player fell"))} levels", $"min >= {NullSurvival} s (levels < {FirstLevels})", !failures.Any(f => f.Contains("null player fell")));
        }
        if (kinds.Contains(PlayerKind.Bot))
            pass &= Row("bot-clears-every-level", $"{failures.Count(f => f.Contains("bot cleared"))} levels short", $">= 8 /20 (first {FirstLevels}: 16 /20)", !failures.Any(f => f.Contains("bot cleared")));
        pass &= Row("deaths-over-ground", $"{misjudged}", "0", misjudged == 0);
        pass &= Row("errors-in-log", $"{errors}", "0", errors == 0);
        return pass;
    }

    static bool Row(string name, string measured, string threshold, bool pass)
    {
        Console.WriteLine($"{name,-36} {measured,-15} {threshold,-25} {(pass ? "PASS" : "FAIL")}");
        return pass;
    }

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
    static Attempt Play(PlayerKind kind, int levelIndex, int seed)
    {
        using var w = new GameLabWorld(seed, levelIndex: levelIndex, table: table);
        var level = w.Level;
        var hits = new RaycastHit[64];
        var reflex = new Random(seed);
        var log = new BotLog();
        float pause = (float)reflex.NextDouble() * 0.5f;
        var bot = new Bot(w, reflex, log, pause);
        int frames = 0;
        var deaths = new DeathWatch();
        for (; frames < Fps * TimeLimit && level.State == Level.StateType.None; frames++)
        {
            var p = w.Player;
            float now = frames / Fps;
            log.Watch(now, p, level);
            deaths.Watch(level, hits);
            if (kind != PlayerKind.Bot)
            {
                // The holding player presses after its first reaction and never lets go or steers.
                if (kind == PlayerKind.Holding && now >= pause) w.Pointer(true);
                w.Host.Step();
                continue;
            }
            bot.Step(frames);
            w.Host.Step();
        }
        deaths.Watch(level, hits);
        int left = 0;
        foreach (var e in level.Enemies) left += e.IsDead ? 0 : 1;
        float seconds = frames / Fps;
        string note = level.State switch
        {
            Level.StateType.Cleared => $"clear {seconds:0}s",
            Level.StateType.Failed => $"fell {seconds:0}s ({left} left{(kind == PlayerKind.Bot ? log.WhyFell(seconds) : "")})",
            _ => $"timeout ({left} left)",
        };
        string cause = level.State switch
        {
            Level.StateType.Cleared => "",
            Level.StateType.Failed => kind == PlayerKind.Bot ? log.Cause(seconds) : "fell",
            _ => "timeout",
        };
        if (deaths.Misjudged > 0) note += $" [{deaths.Misjudged} died over ground]";
        if (keepReplays != null && kind == PlayerKind.Bot && level.State != Level.StateType.Cleared) note += KeepReplay(w.Main, levelIndex, seed);
        return new Attempt(levelIndex, kind, seed, level.State, seconds, left, w.Errors, deaths.Misjudged, level.SceneObject.Name, cause, note);
    }

    /// <summary>
    /// The bot's hand, one frame at a time: run at the marked enemy, turn to reach it on other
    /// ground, let go before an edge or a tackle that would carry it off, and get up after a fall.
    /// The soak plays it over many levels in one world.
    /// </summary>
    internal sealed class Bot(GameLabWorld w, Random reflex, BotLog log, float pause)
    {
        readonly RaycastHit[] hits = new RaycastHit[64];
        readonly float sensitivity = w.Main.GameSettings.PointerSensitivityX;
        readonly float dragScale = MathF.Min(Platform.ScreenWidth, Platform.ScreenHeight), halfWidth = Platform.ScreenWidth / 2f - 5f;
        float steer, pressX, held, down1;
        bool down;

        public static Bot Create(GameLabWorld w, int seed)
        {
            var reflex = new Random(seed);
            return new Bot(w, reflex, new BotLog(), (float)reflex.NextDouble() * 0.5f);
        }

        /// <summary>Sets the pointer for frame <paramref name="frames"/> of the current level.</summary>
        public void Step(int frames)
        {
            var p = w.Player;
            float now = frames / Fps;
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
        }
    }

    /// <summary>
    /// Counts fighters that were declared off the arena while ground still lay below their hips:
    /// what the player sees as lying on the arena or standing on a rim.
    /// </summary>
    sealed class DeathWatch
    {
        readonly HashSet<object> dead = new();

        public int Misjudged { get; private set; }

        public void Watch(Level level, RaycastHit[] hits)
        {
            if (level.Player is { IsDead: true } p && dead.Add(p)) Count("player", p.Position, hits);
            foreach (var e in level.Enemies)
            {
                if (e.IsDead && dead.Add(e)) Count(e.SceneObject.Name, e.Position, hits);
            }
        }

        void Count(string who, Vector3 hips, RaycastHit[] hits)
        {
            if (!GroundWithin(hips, hits)) return;
            Misjudged++;
            if (traceEvents) Console.WriteLine($"        {who} declared off at {F(hips)} over ground at {GroundHeight(hips, hits):0.00}");
        }

        // Still at arena height with ground straight below within 8 m: the fighter was over its
        // arena, or about to land on one. (Lower down it is riding a falling tile, or has fallen.)
        static bool GroundWithin(Vector3 hips, RaycastHit[] hits)
        {
            if (hips.Y < -2f) return false;
            int n = Physics.Raycast(hips, -Vector3.UnitY, hits, 8f);
            for (int i = 0; i < n; i++)
            {
                // A tile falling below it is no ground to stand on.
                if (hits[i].Collider is { } c && c.GetComponentInParent<Ground>() != null && c.GetComponentInParent<RigidBody>() is not { IsKinematic: false, Velocity.Y: < -1f }) return true;
            }
            return false;
        }
    }

    /// <summary>What the bot went through: hits taken, tackles landed, enemies off; printed with --events.</summary>
    internal sealed class BotLog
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

        /// <summary>Why the player fell, as a short name for the balance report.</summary>
        public string Cause(float now)
            => now - lastHit < 1.5f && lastHit > lastTackle ? (hitBy == "?" ? "hit, hitter unseen" : $"hit by {hitBy}") : now - lastTackle < 1.5f ? "own tackle" : "walked off";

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

    // A seam narrower than a foot (between tiles, say) is no edge: ground within 0.2 m on both
    // sides of it counts.
    static bool GroundBelow(Vector3 p, RaycastHit[] hits)
        => GroundAt(p, hits) || (GroundAt(p + new Vector3(0.2f, 0, 0), hits) && GroundAt(p - new Vector3(0.2f, 0, 0), hits))
            || (GroundAt(p + new Vector3(0, 0, 0.2f), hits) && GroundAt(p - new Vector3(0, 0, 0.2f), hits));

    static bool GroundAt(Vector3 p, RaycastHit[] hits)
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
