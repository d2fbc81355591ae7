using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Bumpfall.Engine;

namespace Bumpfall.Bench.RagdollLab;

/// <summary>
/// Measures the body template's standing, sprinting, gait, turning, recovery, fall detection and
/// cost in the headless world, one line per figure, and fails when any figure misses its threshold.
/// </summary>
public sealed partial class RagdollLabCommand : IBenchCommand
{
    public string Name => "ragdoll-lab";

    public string Description => "fighter body figures (stand, sprint, gait, turn, rough, hit, fall, cost); --only NAME[,NAME], --set field.path=value, --trace";

    readonly record struct Figure(string Name, float Measured, string Unit, string Threshold, bool Pass);

    readonly List<Figure> figures = new();

    public int Run(string[] args)
    {
        string? only = null;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--only" && i + 1 < args.Length) only = args[++i];
            else if (args[i] == "--trace") LabFighter.Trace = true;
            else if (args[i] == "--set" && i + 1 < args.Length)
            {
                string[] kv = args[++i].Split('=', 2);
                if (kv.Length != 2) { Console.Error.WriteLine($"--set wants field.path=value, got '{args[i]}'"); return 2; }
                LabWorld.AddOverride(kv[0], kv[1]);
            }
            else { Console.Error.WriteLine($"unknown argument '{args[i]}'"); return 2; }
        }
        Log.ToConsole = false;

        (string Name, Action Run)[] groups =
        [
            ("idle", IdleStand),
            ("drop", IdleDrop),
            ("sprint", Sprint),
            ("turn", Turn),
            ("rough", Rough),
            ("hit", Hit),
            ("sprint-hit", SprintHit),
            ("limp", Limp),
            ("fall", Fall),
            ("cost", Cost),
        ];
        foreach (var (name, run) in groups)
        {
            if (only != null && !only.Split(',').Contains(name)) continue;
            run();
        }

        Console.WriteLine($"body template '{LabWorld.BodyPath}', thrust {LabWorld.MaxThrustForce.ToString(CultureInfo.InvariantCulture)} m/s², {1 / LabWorld.Dt:0} steps/s");
        Console.WriteLine($"{"figure",-28} {"measured",12}  {"threshold",-16} result");
        bool all = true;
        foreach (var f in figures)
        {
            Console.WriteLine($"{f.Name,-28} {f.Measured.ToString("0.###", CultureInfo.InvariantCulture),8} {f.Unit,-3}  {f.Threshold,-16} {(f.Pass ? "PASS" : "FAIL")}");
            all &= f.Pass;
        }
        return all ? 0 : 1;
    }

    void Add(string name, float measured, string unit, string threshold, bool pass)
        => figures.Add(new Figure(name, float.IsFinite(measured) ? measured : float.NaN, unit, threshold, pass && float.IsFinite(measured)));

    static int Steps(float seconds) => (int)MathF.Round(seconds / LabWorld.Dt);

    void IdleStand()
    {
        var proto = LabWorld.Reset();
        LabWorld.FlatFloor();
        var f = new LabFighter(proto, Vector3.Zero);
        float start = f.Control.Position.Y, worst = 0f;
        for (int i = 0; i < Steps(60f); i++)
        {
            LabWorld.Step(f);
            worst = MathF.Max(worst, MathF.Abs(f.Control.Position.Y - start) / start);
        }
        Add("idle-stand-60s-height-dev", worst * 100f, "%", "<= 10 %", worst <= 0.10f);
    }

    void IdleDrop()
    {
        var proto = LabWorld.Reset();
        LabWorld.FlatFloor();
        var f = new LabFighter(proto, new Vector3(0, 0.3f, 0));
        float settled = float.NaN, stillFor = 0f;
        for (int i = 0; i < Steps(4f); i++)
        {
            LabWorld.Step(f);
            bool still = f.Control.Velocity.Length() < 0.15f && f.IsStanding();
            stillFor = still ? stillFor + LabWorld.Dt : 0f;
            // Still means staying still for a quarter second, counted from when it began.
            if (float.IsNaN(settled) && stillFor >= 0.25f) settled = (i + 1) * LabWorld.Dt - stillFor;
        }
        Add("idle-drop-0.3m-still-after", settled, "s", "<= 2 s", settled <= 2f);
    }

    void Sprint()
    {
        var proto = LabWorld.Reset();
        LabWorld.FlatFloor();
        var f = new LabFighter(proto, Vector3.Zero);
        for (int i = 0; i < Steps(1f); i++) LabWorld.Step(f);
        f.Motion = ManControl.Motion.Sprint;
        f.Target = f.Control.Position with { Y = 0 } + new Vector3(0, 0, 20);
        var s = f.Control.SprintSettings;

        float reached6 = float.NaN, topSpeed = 0f, angleSum = 0f, slideSum = 0f;
        int angleCount = 0, slideCount = 0, switches = 0;
        bool prevPivot = f.Control.PivotFootIsLeft, fell = false;
        float gaitTime = 0f;
        // Speed is the centre of mass's horizontal travel over the last half second, so a lurch or flailing limbs do not count.
        int window = Steps(0.5f);
        var trail = new Vector3[window];
        for (int k = 0; k < window; k++) trail[k] = f.Control.CenterOfMass;
        for (int i = 0; i < Steps(4f); i++)
        {
            LabWorld.Step(f);
            float t = (i + 1) * LabWorld.Dt;
            Vector3 com = f.Control.CenterOfMass, old = trail[i % window];
            trail[i % window] = com;
            float speed = ((com - old) with { Y = 0 }).Length() / (window * LabWorld.Dt);
            topSpeed = MathF.Max(topSpeed, speed);
            if (float.IsNaN(reached6) && speed >= 6f) reached6 = t;
            fell |= f.HasFallen();
            // Stop measuring once the target is close: the run is over.
            bool running = ((f.Target - f.Control.Position) with { Y = 0 }).Length() > 2f;
            if (!running) continue;
            angleSum += f.AngleToTorsoTarget(s);
            angleCount++;
            if (t > 0.5f)
            {
                gaitTime += LabWorld.Dt;
                bool pivot = f.Control.PivotFootIsLeft;
                if (pivot != prevPivot) switches++;
                prevPivot = pivot;
                var leg = pivot ? f.Man.Parts.LegL! : f.Man.Parts.LegR!;
                bool grounded = pivot ? f.Control.IsGroundingL : f.Control.IsGroundingR;
                if (grounded)
                {
                    slideSum += (leg.Rigidbody.GetPointVelocity(leg.EndPos) with { Y = 0 }).Length();
                    slideCount++;
                }
            }
            else prevPivot = f.Control.PivotFootIsLeft;
        }
        Add("sprint-time-to-6m/s", float.IsNaN(reached6) ? 99f : reached6, "s", $"<= 3 s (top {topSpeed:0.0})", reached6 <= 3f);
        float meanAngle = angleCount > 0 ? angleSum / angleCount : 180f;
        Add("sprint-hips-off-target-mean", meanAngle, "deg", "<= 25 deg", meanAngle <= 25f && !fell);
        float rate = gaitTime > 0 ? switches / gaitTime : 0f;
        Add("gait-pivot-switches", rate, "/s", "2 .. 6 /s", rate >= 2f && rate <= 6f);
        float slide = slideCount > 0 ? slideSum / slideCount : 99f;
        Add("gait-pivot-sole-slide-mean", slide, "m/s", "< 2 m/s", slide < 2f);
    }

    void Turn()
    {
        var proto = LabWorld.Reset();
        LabWorld.FlatFloor();
        var f = new LabFighter(proto, Vector3.Zero);
        for (int i = 0; i < Steps(1f); i++) LabWorld.Step(f);
        f.Motion = ManControl.Motion.Sprint;
        f.Target = new Vector3(0, 0, 200);
        for (int i = 0; i < Steps(2f); i++) LabWorld.Step(f);
        f.Target = f.Control.Position with { Y = 0 } - new Vector3(0, 0, 20);
        float faced = float.NaN;
        bool fell = false;
        for (int i = 0; i < Steps(3f); i++)
        {
            LabWorld.Step(f);
            fell |= f.HasFallen();
            Vector3 toTarget = (f.Target - f.Control.Position) with { Y = 0 };
            float off = EngineMath.Angle(f.Control.Forward with { Y = 0 }, toTarget);
            if (float.IsNaN(faced) && off < 20f) faced = (i + 1) * LabWorld.Dt;
        }
        Add("turn-180-faced-after", float.IsNaN(faced) ? 99f : faced, "s", "<= 1.2 s, no fall", faced <= 1.2f && !fell);
    }

    void Rough()
    {
        var proto = LabWorld.Reset();
        LabWorld.BumpyFloor(80f, 0.5f, 0.08f);
        var f = new LabFighter(proto, new Vector3(0, 0.08f, -30f));
        for (int i = 0; i < Steps(1f); i++) LabWorld.Step(f);
        f.Motion = ManControl.Motion.Sprint;
        f.Target = new Vector3(0, 0, 300);
        float fellAt = float.NaN;
        for (int i = 0; i < Steps(10f); i++)
        {
            LabWorld.Step(f);
            // Keep it on the bumps: the target walks around in a big circle.
            if (f.Control.Position.Z > 30f) f.Target = new Vector3(0, 0, -300);
            if (f.Control.Position.Z < -30f) f.Target = new Vector3(0, 0, 300);
            if (float.IsNaN(fellAt) && f.HasFallen(0.04f)) fellAt = (i + 1) * LabWorld.Dt;
        }
        Add("rough-10s-sprint-upright", float.IsNaN(fellAt) ? 10f : fellAt, "s", "10 s, no fall", float.IsNaN(fellAt));
    }

    /// <summary>Idle, a shove, limp for <paramref name="limp"/> s, then Idle; seconds until standing again, or NaN.</summary>
    static float ShoveAndRecover(int seed, float limp, float speed)
    {
        var proto = LabWorld.Reset(seed);
        LabWorld.FlatFloor();
        var f = new LabFighter(proto, Vector3.Zero);
        for (int i = 0; i < Steps(1f); i++) LabWorld.Step(f);
        float angle = GameRandom.Range(0f, 360f);
        Vector3 dir = Vector3.Transform(Vector3.UnitX, EngineMath.AngleAxis(angle, Vector3.UnitY));
        f.Control.AddForce(dir * speed, ForceMode.VelocityChange);
        f.Motion = ManControl.Motion.None;
        for (int i = 0; i < Steps(limp); i++) LabWorld.Step(f);
        f.Motion = ManControl.Motion.Idle;
        return SecondsUntilUpright(f);
    }

    /// <summary>Steps up to 4 s; seconds until the fighter has stood upright for a quarter second, or NaN.</summary>
    static float SecondsUntilUpright(LabFighter f)
    {
        float upFor = 0f;
        for (int i = 0; i < Steps(4f); i++)
        {
            LabWorld.Step(f);
            upFor = f.IsStanding() ? upFor + LabWorld.Dt : 0f;
            if (upFor >= 0.25f) return (i + 1) * LabWorld.Dt - upFor;
        }
        return float.NaN;
    }

    void Hit()
    {
        int ok = 0;
        float worst = 0f;
        for (int seed = 1; seed <= 10; seed++)
        {
            float t = ShoveAndRecover(seed, 0.5f, 8f);
            if (t <= 2f) ok++;
            worst = MathF.Max(worst, float.IsNaN(t) ? 99f : t);
        }
        Add("hit-8m/s-standing-trials", ok, "/10", $"10/10 in 2 s (worst {worst:0.00})", ok == 10);
    }

    /// <summary>
    /// A hit taken after 2 s of sprinting, limp 0.5 s, then the button still held: seconds until the
    /// fighter runs upright again, or NaN. (A loaded knee that cannot straighten leaves it creeping
    /// along crouched on one leg.)
    /// </summary>
    static float SprintHitAndRecover(int seed)
    {
        var proto = LabWorld.Reset(seed);
        LabWorld.FlatFloor();
        var f = new LabFighter(proto, Vector3.Zero) { Motion = ManControl.Motion.Sprint };
        for (int i = 0; i < Steps(2f); i++) LabWorld.Step(f);
        float angle = GameRandom.Range(0f, 360f);
        Vector3 dir = Vector3.Transform(Vector3.UnitX, EngineMath.AngleAxis(angle, Vector3.UnitY));
        f.Control.AddForce(dir * 8f, ForceMode.VelocityChange);
        f.Motion = ManControl.Motion.None;
        for (int i = 0; i < Steps(0.5f); i++) LabWorld.Step(f);
        // The run goes on towards a point ahead of wherever the hit left it.
        f.Target = f.Control.Position + f.Control.Forward with { Y = 0 } * 40f;
        f.Motion = ManControl.Motion.Sprint;
        return SecondsUntilUpright(f);
    }

    void SprintHit()
    {
        int ok = 0;
        for (int seed = 1; seed <= 20; seed++)
        {
            float t = SprintHitAndRecover(seed);
            if (t <= 3f) ok++;
        }
        Add("hit-mid-sprint-upright-trials", ok, "/20", ">= 18/20 in 3 s", ok >= 18);
    }

    void Limp()
    {
        float t = ShoveAndRecover(3, 3f, 8f);
        Add("limp-3s-standing-after", float.IsNaN(t) ? 99f : t, "s", "<= 2 s", t <= 2f);
    }

    void Fall()
    {
        var proto = LabWorld.Reset();
        var o = new SceneObject("Platform");
        o.Transform.Position = new Vector3(0, -0.5f, 0);
        o.AddComponent<BoxCollider>().Size = new Vector3(3f, 1f, 3f);
        o.AddComponent<Ground>();
        var f = new LabFighter(proto, Vector3.Zero);
        for (int i = 0; i < Steps(0.5f); i++) LabWorld.Step(f);
        f.Motion = ManControl.Motion.None;
        f.Control.AddForce(new Vector3(4f, 0, 0), ForceMode.VelocityChange);
        float left = float.NaN, lost = float.NaN;
        for (int i = 0; i < Steps(4f); i++)
        {
            LabWorld.Step(f);
            float t = (i + 1) * LabWorld.Dt;
            // It has left the platform once its hips are past the edge.
            if (float.IsNaN(left) && MathF.Abs(f.Control.Position.X) > 1.5f) left = t;
            if (!float.IsNaN(left) && float.IsNaN(lost) && !f.Control.IsDetectingGround) lost = t - left;
        }
        Add("fall-ground-lost-after-leaving", float.IsNaN(lost) ? 99f : lost, "s", "<= 1 s", lost <= 1f);
    }

    const int CostRepeats = 7;
    const int CostBlockSteps = 20;

    /// <summary>
    /// Nine fighters (alternately sprinting and idle) on a flat floor, auto-sync off. The scene is
    /// first run through twice unmeasured so the JIT reaches its optimised code; then it is built
    /// afresh <see cref="CostRepeats"/> times (the solver is deterministic, so every run steps the
    /// same states). Each run's measured steps are timed in blocks of <see cref="CostBlockSteps"/>,
    /// controller and physics over the same steps; the figure is the median block ratio, so a burst
    /// of load from elsewhere on the machine does not move it.
    /// </summary>
    void Cost()
    {
        int measured = Steps(4f);
        int blocksPerRun = measured / CostBlockSteps;
        var controllerTicks = new long[CostRepeats * blocksPerRun];
        var physicsTicks = new long[CostRepeats * blocksPerRun];
        for (int w = 0; w < 2; w++) CostRun(controllerTicks, physicsTicks, 0);
        long allocated = 0;
        for (int r = 0; r < CostRepeats; r++) allocated += CostRun(controllerTicks, physicsTicks, r * blocksPerRun);
        int n = controllerTicks.Length;
        var ratios = new double[n];
        for (int b = 0; b < n; b++) ratios[b] = (double)controllerTicks[b] / physicsTicks[b] * 100.0;
        Array.Sort(ratios);
        Array.Sort(controllerTicks);
        Array.Sort(physicsTicks);
        double usPerTick = 1e6 / Stopwatch.Frequency / CostBlockSteps;
        Add("cost-controller-alloc", allocated, "B", $"0 B in {CostRepeats} x {measured} steps", allocated == 0);
        float ratio = (float)ratios[n / 2];
        Add("cost-controller-vs-physics", ratio, "%",
            $"<= 15 % (auto-sync off; median of {n} blocks: {controllerTicks[n / 2] * usPerTick:0}/{physicsTicks[n / 2] * usPerTick:0} us, quartiles {ratios[n / 4]:0.0}..{ratios[3 * n / 4]:0.0})", ratio <= 15f);
    }

    /// <summary>One run of the cost scene: one second to settle, then four measured seconds in blocks written from <paramref name="first"/> on; returns the bytes the controller allocated.</summary>
    static long CostRun(long[] controllerTicks, long[] physicsTicks, int first)
    {
        var proto = LabWorld.Reset();
        LabWorld.FlatFloor();
        var fighters = new List<LabFighter>();
        for (int i = 0; i < 9; i++) fighters.Add(new LabFighter(proto, new Vector3((i % 3) * 6f - 6f, 0, (i / 3) * 6f - 6f)));
        for (int i = 0; i < 9; i++)
        {
            fighters[i].Motion = i % 2 == 0 ? ManControl.Motion.Sprint : ManControl.Motion.Idle;
            fighters[i].Target = fighters[i].Control.Position + new Vector3(0, 0, 100);
        }
        // The game moves no transforms by hand between steps, so queries need not re-sync all 90 bodies each.
        bool autoSync = Physics.AutoSyncTransforms;
        Physics.AutoSyncTransforms = false;
        long allocated = 0;
        int settle = Steps(1f), measured = Steps(4f);
        for (int step = 0; step < settle + measured; step++)
        {
            bool count = step >= settle;
            long before = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            for (int i = 0; i < fighters.Count; i++) fighters[i].Control.ManualFixedUpdate(LabWorld.Dt, fighters[i].Motion, fighters[i].Target, 1f);
            long t1 = Stopwatch.GetTimestamp();
            long after = GC.GetAllocatedBytesForCurrentThread();
            // The thrust is the driver's, not the controller's: applied outside the timed span.
            for (int i = 0; i < fighters.Count; i++) fighters[i].Drive(LabWorld.Dt);
            long t2 = Stopwatch.GetTimestamp();
            Physics.Simulate(LabWorld.Dt);
            long t3 = Stopwatch.GetTimestamp();
            if (!count) continue;
            allocated += after - before;
            int block = first + (step - settle) / CostBlockSteps;
            if ((step - settle) % CostBlockSteps == 0) controllerTicks[block] = physicsTicks[block] = 0;
            controllerTicks[block] += t1 - t0;
            physicsTicks[block] += t3 - t2;
        }
        Physics.AutoSyncTransforms = autoSync;
        return allocated;
    }
}
