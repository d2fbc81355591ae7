public sealed partial class ManControl0
{
    // What the step reads of each part more than once, read once after the drag (by part index).
    struct PartState
    {
        public Vector3 Velocity;
        public Vector3 AngularVelocity;
        public Vector3 WorldCenterOfMass;
    }

    readonly PartState[] partStates = new PartState[Man.PartCount];
    // The soles and their velocities this step, read by grounding, the pivot choice and the foot hold.
    Vector3 endPosL, endPosR;
    Vector3 footVelocityL, footVelocityR;

    /// <summary>Drag, the cap on spin, then the centre of mass and energy, in one pass over the parts.</summary>
    void ApplyDragAndMeasure() => UpdateCenterOfMass(drag: true);

    // A part's drag touches only that part, so it can come just before the part is read.
    void UpdateCenterOfMass(bool drag = false)
    {
        Vector3 g = Physics.Gravity;
        Vector3 sumC = Vector3.Zero, sumP = Vector3.Zero;
        float sumM = 0f, ePot = 0f, eRot = 0f;
        var m = man!;
        var states = partStates;
        for (int i = 0; i < Man.PartCount; i++)
        {
            var part = m.PartAt(i);
            if (!part.Exists())
            {
                // A destroyed hips or leg is still read later in the step, as it was: keep its readings too.
                if (part != null && i is HipsIndex or LegLIndex or LegRIndex)
                {
                    var gone = part.Rigidbody;
                    states[i] = new PartState { Velocity = gone.Velocity, AngularVelocity = gone.AngularVelocity, WorldCenterOfMass = gone.WorldCenterOfMass };
                }
                continue;
            }
            var rb = part!.Rigidbody;
            if (drag)
            {
                rb.Velocity *= Drag;
                if (rb.MaxAngularVelocity != MaxPartAngularVelocity) rb.MaxAngularVelocity = MaxPartAngularVelocity;
            }
            float mass = rb.Mass;
            Vector3 c = rb.WorldCenterOfMass;
            Vector3 w = rb.AngularVelocity;
            Vector3 inertia = rb.InertiaTensor;
            Vector3 v = rb.Velocity;
            ref PartState state = ref states[i];
            state.Velocity = v;
            state.AngularVelocity = w;
            state.WorldCenterOfMass = c;
            sumC += mass * c;
            sumP += mass * v;
            sumM += mass;
            ePot += mass * -g.Y * c.Y;
            // Component by component on world-axis rates, no factor ½: a measure, not physics.
            eRot += w.X * w.X * inertia.X + w.Y * w.Y * inertia.Y + w.Z * w.Z * inertia.Z;
        }

        Vector3 meanVelocity;
        if (sumM > 0f)
        {
            CenterOfMass = sumC / sumM;
            meanVelocity = sumP / sumM;
        }
        else
        {
            CenterOfMass = sumC;
            meanVelocity = sumP;
        }
        Velocity = velocityFilter != null ? velocityFilter.Update(meanVelocity) : meanVelocity;
        Mass = sumM;
        Energy = eRot + ePot + 0.5f * sumM * meanVelocity.LengthSquared();
    }

    /// <summary>Velocity of part <paramref name="index"/> at a world point, from this step's readings (as the body's own GetPointVelocity).</summary>
    Vector3 PointVelocity(int index, Vector3 worldPoint)
    {
        ref readonly PartState s = ref partStates[index];
        return s.Velocity + Vector3.Cross(s.AngularVelocity, worldPoint - s.WorldCenterOfMass);
    }

    // The colliders the footing cast looks for, shared by every fighter: a handful of arena pieces,
    // where the broad phase would hand each cast the fighter's own parts first. Only the collider's
    // own object counts; ancestors are not searched.
    static readonly List<Collider> groundColliders = new();
    static (int colliders, int grounds) groundCollidersVersion = (-1, -1);

    static List<Collider> GroundColliders()
    {
        if (groundCollidersVersion == (Physics.CollidersVersion, Ground.Changes)) return groundColliders;
        groundColliders.Clear();
        var all = Physics.Colliders;
        for (int i = 0; i < all.Count; i++)
        {
            if (all[i].SceneObject.GetComponent<Ground>() != null) groundColliders.Add(all[i]);
        }
        groundCollidersVersion = (Physics.CollidersVersion, Ground.Changes);
        return groundColliders;
    }

    void UpdateGrounding()
    {
        bool found = Physics.SphereCastFirst(GroundColliders(), Hips.Rigidbody.Position, settings.GroundingRaycastRadius, -Vector3.UnitY,
            out RaycastHit ground, settings.GroundingRaycastDistance);
        float groundY = found ? ground.Point.Y : 0f;

        IsDetectingGround = found;
        // Without ground the pivot choice follows a random height, so the feet flail at random.
        groundPosY = found ? groundY : GameRandom.Range(-1000f, 1000f);

        var parts = Parts;
        endPosL = parts.LegL!.EndPos;
        endPosR = parts.LegR!.EndPos;
        if (found)
        {
            isGroundingL = settings.GroundingThresholdDistance >= MathF.Abs(endPosL.Y - groundPosY);
            isGroundingR = settings.GroundingThresholdDistance >= MathF.Abs(endPosR.Y - groundPosY);
        }
        else
        {
            isGroundingL = false;
            isGroundingR = false;
        }
    }

    // The pitch only changes with the motion's settings; built again only then.
    Quaternion ChestPitch(float angle)
    {
        int bits = BitConverter.SingleToInt32Bits(angle);
        if (!chestPitchValid || bits != chestPitchBits)
        {
            chestPitch = EngineMath.AngleAxis(angle, Vector3.UnitX);
            chestPitchBits = bits;
            chestPitchValid = true;
        }
        return chestPitch;
    }

    bool CalcPivotFoot(float velocityFactor, float switchThreshold)
    {
        Vector3 p = CenterOfMass with { Y = groundPosY };

        var hipsBody = Hips.Rigidbody;
        Vector3 f = Vector3.Transform(Vector3.UnitZ, hipsBody.Rotation) with { Y = 0f };
        f = EngineMath.NormalizeSafe(f);

        float h = Vector3.Dot(f, partStates[HipsIndex].Velocity);

        footVelocityL = PointVelocity(LegLIndex, endPosL);
        footVelocityR = PointVelocity(LegRIndex, endPosR);
        float scoreL = FootScore(endPosL, footVelocityL, p, f, h, velocityFactor);
        float scoreR = FootScore(endPosR, footVelocityR, p, f, h, velocityFactor);

        return ChoosePivot(prevPivotFootIsLeft, scoreL, scoreR, switchThreshold);
    }

    static float FootScore(Vector3 e, Vector3 u, Vector3 p, Vector3 f, float h, float velocityFactor)
    {
        return (p - e).LengthSquared() + (Vector3.Dot(f, u) - h) * velocityFactor;
    }

    /// <summary>Lower score is the pivot, but only a lead larger than the threshold switches feet; ties never do.</summary>
    internal static bool ChoosePivot(bool prevPivotIsLeft, float scoreL, float scoreR, float switchThreshold)
        => prevPivotIsLeft ? !(scoreL > scoreR + switchThreshold) : scoreR > scoreL + switchThreshold;

    void FixedUpdateMotion(float deltaTime, MotionSettings s, bool pivotFootIsLeft, Vector3 lookTargetPosition, float powerFactor)
    {
        var p = Parts;
        if (s.EnableShoulderControl)
        {
            UpdateJointPid(deltaTime, p.UpperArmL, shoulderLInfo, shoulderLPid!, pivotFootIsLeft ? s.PivotShoulderTargetAngle : s.SteppingShoulderTargetAngle, powerFactor);
            UpdateJointPid(deltaTime, p.UpperArmR, shoulderRInfo, shoulderRPid!, pivotFootIsLeft ? s.SteppingShoulderTargetAngle : s.PivotShoulderTargetAngle, powerFactor);
        }
        if (s.EnableElbowControl)
        {
            UpdateJointPid(deltaTime, p.ForearmL, elbowLInfo, elbowLPid!, pivotFootIsLeft ? s.PivotElbowTargetAngle : s.SteppingElbowTargetAngle, powerFactor);
            UpdateJointPid(deltaTime, p.ForearmR, elbowRInfo, elbowRPid!, pivotFootIsLeft ? s.SteppingElbowTargetAngle : s.PivotElbowTargetAngle, powerFactor);
        }
        if (s.EnableHipsControl)
        {
            UpdateJointPid(deltaTime, p.ThighL, hipsLInfo, hipsLPid!, pivotFootIsLeft ? s.PivotHipsTargetAngle : s.SteppingHipsTargetAngle, powerFactor);
            UpdateJointPid(deltaTime, p.ThighR, hipsRInfo, hipsRPid!, pivotFootIsLeft ? s.SteppingHipsTargetAngle : s.PivotHipsTargetAngle, powerFactor);
        }
        if (s.EnableKneeControl)
        {
            // Reversed on purpose: the pivot leg's knee takes the stepping angle and vice versa.
            UpdateJointPid(deltaTime, p.LegL, kneeLInfo, kneeLPid!, pivotFootIsLeft ? s.SteppingKneeTargetAngle : s.PivotKneeTargetAngle, powerFactor);
            UpdateJointPid(deltaTime, p.LegR, kneeRInfo, kneeRPid!, pivotFootIsLeft ? s.PivotKneeTargetAngle : s.SteppingKneeTargetAngle, powerFactor);
        }

        // Torso: face the target horizontally, pitched about its own right axis; not scaled by powerFactor.
        Vector3 position = Position;
        Vector3 d = (lookTargetPosition with { Y = position.Y }) - position;
        Quaternion target = EngineMath.LookRotation(d, Vector3.UnitY) * ChestPitch(s.ChestPitchTargetAngle);
        var hipsBody = Hips.Rigidbody;
        Vector3 torque = chestPid!.Update(hipsBody.Rotation, target, deltaTime);
        hipsBody.AddTorque(torque, ForceMode.Acceleration);

        // Hold the planted foot: only when the same foot was pivot and grounded this step and the last.
        if (pivotFootIsLeft && prevPivotFootIsLeft && prevIsGroundingL && isGroundingL)
        {
            Vector3 w = footVelocityL with { Y = 0f };
            AddForce(-w * settings.FootFrictionPowerFactor, ForceMode.Acceleration);
        }
        if (!pivotFootIsLeft && !prevPivotFootIsLeft && prevIsGroundingR && isGroundingR)
        {
            Vector3 w = footVelocityR with { Y = 0f };
            AddForce(-w * settings.FootFrictionPowerFactor, ForceMode.Acceleration);
        }
    }
}
