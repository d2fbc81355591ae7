using System.Numerics;
using Bumpfall.Engine;

namespace Bumpfall.Bench.RagdollLab;

/// <summary>
/// One fighter made from the body template, driven as the player drives it: a motion and a look
/// target every step, plus the player's thrust while sprinting on the ground.
/// </summary>
public sealed class LabFighter : IManPartEventReceiver
{
    public readonly SceneObject Root;
    public readonly ManControl0 Control;
    public readonly Man Man;
    public readonly float StandHeight;
    float thrustCount;

    public float MaxThrustForce { get; set; } = LabWorld.MaxThrustForce;

    public ManControl.Motion Motion { get; set; } = ManControl.Motion.Idle;

    public Vector3 Target { get; set; }

    public int HardGroundHits { get; private set; }

    /// <summary>Print the body's state every quarter second (the lab's --trace).</summary>
    public static bool Trace { get; set; }

    int steps;

    public LabFighter(SceneObject prototype, Vector3 position, float yawDegrees = 0f)
    {
        Root = Scene.Instantiate(prototype, position, EngineMath.AngleAxis(yawDegrees, Vector3.UnitY));
        Control = Root.GetComponent<ManControl0>() ?? throw new InvalidOperationException("the body template has no ManControl0");
        Man = Control.Man ?? throw new InvalidOperationException("the body template's ManControl0 has no body");
        Control.ManualStart(this);
        StandHeight = Control.Position.Y - position.Y;
        Target = position + Vector3.Transform(new Vector3(0, 0, 20), EngineMath.AngleAxis(yawDegrees, Vector3.UnitY));
    }

    public ManPart Hips => Man.Parts.Hips!;

    /// <summary>The controller's step and the driver's thrust; the world is stepped by the caller.</summary>
    public void Step(float dt)
    {
        Control.ManualFixedUpdate(dt, Motion, Target, 1f);
        Drive(dt);
    }

    /// <summary>The driver's part of a step, after the controller's: the player's thrust and the trace.</summary>
    public void Drive(float dt)
    {
        if (Motion == ManControl.Motion.Sprint && Control.IsGrounding)
        {
            thrustCount += dt;
            float a = MaxThrustForce * Math.Clamp(thrustCount * 0.5f, 0f, 1f);
            Vector3 f = EngineMath.NormalizeSafe(Control.Forward with { Y = 0f });
            Control.AddForce(a * f, ForceMode.Acceleration);
        }
        else
        {
            thrustCount = 0f;
        }
        if (Trace && steps++ % 30 == 0)
        {
            Vector3 p = Control.Position, v = Control.Velocity;
            Console.WriteLine($"  t {steps * dt,6:0.00} {Motion,-6} hips ({p.X:0.00} {p.Y:0.00} {p.Z:0.00}) tilt {Tilt,5:0} v ({v.X:0.0} {v.Y:0.0} {v.Z:0.0}) " +
                $"pivot {(Control.PivotFootIsLeft ? 'L' : 'R')} ground {(Control.IsGroundingL ? 'L' : '-')}{(Control.IsGroundingR ? 'R' : '-')} " +
                $"soles {Man.Parts.LegL!.EndPos.Y:0.00} {Man.Parts.LegR!.EndPos.Y:0.00}");
        }
    }

    /// <summary>Height of the hips above <paramref name="groundY"/> as a share of the standing height.</summary>
    public float HeightShare(float groundY = 0f) => (Control.Position.Y - groundY) / StandHeight;

    /// <summary>Angle in degrees between the hips' up and the world's up.</summary>
    public float Tilt => EngineMath.Angle(Vector3.Transform(Vector3.UnitY, Hips.Rigidbody.Rotation), Vector3.UnitY);

    public bool IsStanding(float groundY = 0f) => HeightShare(groundY) > 0.85f && Tilt < 30f;

    public bool HasFallen(float groundY = 0f) => HeightShare(groundY) < 0.6f;

    public float HorizontalSpeed => (Control.Velocity with { Y = 0f }).Length();

    /// <summary>The torso's target rotation for the current look target, as the controller builds it.</summary>
    public float AngleToTorsoTarget(MotionSettings s)
    {
        Vector3 p = Control.Position;
        Vector3 d = (Target with { Y = p.Y }) - p;
        Quaternion target = EngineMath.LookRotation(d, Vector3.UnitY) * EngineMath.AngleAxis(s.ChestPitchTargetAngle, Vector3.UnitX);
        return EngineMath.Angle(target, Hips.Rigidbody.Rotation);
    }

    public void OnCollisionEnterPart(ManPart sender, Collision collision)
    {
    }

    public void OnTriggerEnterPart(ManPart sender, Collider other)
    {
    }

    public void OnHitGround(ManPart sender, Collision collision) => HardGroundHits++;
}
