public sealed partial class ManControl0
{
    void UpdateJointPid(float deltaTime, ManPart? part, JointInfo? info, PidControllerQ pid, float targetRotationAngle, float powerFactor)
    {
        if (part == null || info == null)
        {
            Log.Error("知らないパーツ");
            return;
        }

        Quaternion r = info.parent.Rigidbody.Rotation;
        Quaternion target = JointTargetRotation(r, info, targetRotationAngle);
        var body = part.Rigidbody;
        Vector3 torque = pid.Update(body.Rotation, target, deltaTime);
        // As an angular acceleration: the same gains suit parts of any mass.
        body.AddTorque(torque * powerFactor, ForceMode.Acceleration);
    }

    /// <summary>The part's target rotation: rest offset, then swing, both about axes of the parent's current frame.</summary>
    internal static Quaternion JointTargetRotation(Quaternion parentRotation, JointInfo info, float targetRotationAngle)
        // Turning about the parent's world axes after its rotation equals turning about its local axes before it.
        => parentRotation * info.LocalTarget(targetRotationAngle);

    public override void AddForce(Vector3 force, ForceMode mode)
    {
        // Every part gets the whole vector; it is not shared out.
        if (man == null) return;
        foreach (var part in man!.EnumerateParts()) part.Rigidbody.AddForce(force, mode);
    }

    public override void SetMaterial(Material material)
    {
        if (man == null) return;
        foreach (var part in man!.EnumerateParts()) part.SetMaterial(material);
    }

    public override void OnCollisionEnterPart(ManPart sender, Collision collision)
    {
        var other = collision.SceneObject;
        Vector3 relative = collision.RelativeVelocity;

        bool ground = other.GetComponentInParent<Ground>() != null;
        if (ground && relative.LengthSquared() > 12.5f)
        {
            owner?.OnHitGround(sender, collision);
        }
        if (ground && collision.ContactCount > 0)
        {
            bool foot = sender.Type is ManPart.PartType.LegL or ManPart.PartType.LegR;
            GroundImpacts?.OnGroundImpact(collision.GetContact(0).Point, relative.Length(), foot);
        }

        var gimmick = other.GetComponentInParent<IManHitReceiver>();
        if (gimmick is Component hit)
        {
            int id = hit.SceneObject.InstanceId;
            if (collisionGimmickInfos.TryGetValue(id, out var info)) info.Velocity = relative;
            else collisionGimmickInfos.Add(id, new CollisionGimmickInfo(gimmick, relative));
        }

        owner?.OnCollisionEnterPart(sender, collision);
    }

    public override void OnTriggerEnterPart(ManPart sender, Collider other)
    {
        owner?.OnTriggerEnterPart(sender, other);
    }

    void ReportGimmickContacts()
    {
        if (collisionGimmickInfos.Count == 0) return;
        for (int i = 0; i < collisionGimmickInfos.Count; i++)
        {
            var info = collisionGimmickInfos.GetAt(i).Value;
            // A gimmick destroyed since the contact is skipped silently.
            if ((info.Gimmick as Component).Exists()) info.Gimmick.OnHitMan(this, info.Velocity);
        }
        collisionGimmickInfos.Clear();
    }
}
