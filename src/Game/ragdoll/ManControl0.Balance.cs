public sealed partial class ManControl0
{
    void ApplyDrag()
    {
        foreach (var part in man!.EnumerateParts()) part.Rigidbody.Velocity *= Drag;
    }

    void UpdateCenterOfMass()
    {
        Vector3 g = Physics.Gravity;
        Vector3 sumC = Vector3.Zero, sumP = Vector3.Zero;
        float sumM = 0f, ePot = 0f, eRot = 0f;
        foreach (var part in man!.EnumerateParts())
        {
            var rb = part.Rigidbody;
            float m = rb.Mass;
            Vector3 c = rb.WorldCenterOfMass;
            Vector3 w = rb.AngularVelocity;
            Vector3 inertia = rb.InertiaTensor;
            sumC += m * c;
            sumP += m * rb.Velocity;
            sumM += m;
            ePot += m * -g.Y * c.Y;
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

    void UpdateGrounding()
    {
        int count = Physics.SphereCast(Hips.Rigidbody.Position, settings.GroundingRaycastRadius, -Vector3.UnitY,
            hitResultBuffer, settings.GroundingRaycastDistance, QueryTriggerInteraction.UseGlobal, ownBodies);

        bool found = false;
        float groundY = 0f;
        for (int i = 0; i < count; i++)
        {
            var collider = hitResultBuffer[i].Collider;
            // Only the collider's own object counts here; ancestors are not searched.
            if (collider != null && collider.SceneObject.GetComponent<Ground>() != null)
            {
                found = true;
                groundY = hitResultBuffer[i].Point.Y;
                break;
            }
        }

        IsDetectingGround = found;
        // Without ground the pivot choice follows a random height, so the feet flail at random.
        groundPosY = found ? groundY : GameRandom.Range(-1000f, 1000f);

        if (found)
        {
            isGroundingL = settings.GroundingThresholdDistance >= MathF.Abs(Parts.LegL!.EndPos.Y - groundPosY);
            isGroundingR = settings.GroundingThresholdDistance >= MathF.Abs(Parts.LegR!.EndPos.Y - groundPosY);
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

        float h = Vector3.Dot(f, hipsBody.Velocity);

        float scoreL = FootScore(Parts.LegL!, p, f, h, velocityFactor);
        float scoreR = FootScore(Parts.LegR!, p, f, h, velocityFactor);

        return ChoosePivot(prevPivotFootIsLeft, scoreL, scoreR, switchThreshold);
    }

    static float FootScore(ManPart leg, Vector3 p, Vector3 f, float h, float velocityFactor)
    {
        Vector3 e = leg.EndPos;
        Vector3 u = leg.Rigidbody.GetPointVelocity(e);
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
            Vector3 w = p.LegL!.Rigidbody.GetPointVelocity(p.LegL.EndPos) with { Y = 0f };
            AddForce(-w * settings.FootFrictionPowerFactor, ForceMode.Acceleration);
        }
        if (!pivotFootIsLeft && !prevPivotFootIsLeft && prevIsGroundingR && isGroundingR)
        {
            Vector3 w = p.LegR!.Rigidbody.GetPointVelocity(p.LegR.EndPos) with { Y = 0f };
            AddForce(-w * settings.FootFrictionPowerFactor, ForceMode.Acceleration);
        }
    }
}
