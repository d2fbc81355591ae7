/// <summary>The downward ground checks the wandering and fleeing enemies test their destinations with.</summary>
internal static class EnemyGround
{
    static readonly Func<Collider, bool> onGround = c => c.GetComponentInParent<Ground>() != null;

    // Moving platforms and falling tiles are ground with a body of their own.
    static readonly Func<Collider, bool> onFixedGround = c => c.GetComponentInParent<Ground>() != null && c.GetComponentInParent<RigidBody>() == null;

    /// <summary>The <see cref="Ground"/> of the first hit straight below <paramref name="pos"/> that has one.</summary>
    public static Ground? GetGround(Vector3 pos)
        => Physics.RaycastFirst(pos, -Vector3.UnitY, onGround, out RaycastHit hit) ? hit.Collider!.GetComponentInParent<Ground>() : null;

    public static bool CheckGround1(Vector3 pos) => Physics.RaycastFirst(pos, -Vector3.UnitY, onGround, out _);

    /// <summary>Ground below the point and below the eight points of a ring around it.</summary>
    public static bool CheckGround(Vector3 pos, float radius)
    {
        if (!CheckGround1(pos)) return false;
        for (int k = 0; k < 8; k++)
        {
            float a = k * 45f * EngineMath.Deg2Rad;
            if (!CheckGround1(pos + new Vector3(MathF.Cos(a) * radius, 0f, MathF.Sin(a) * radius))) return false;
        }
        return true;
    }

    /// <summary>
    /// Fixed ground under every half metre of the flat line from <paramref name="from"/> to
    /// <paramref name="to"/>: a charge along it reaches its mark without crossing a gap. Moving
    /// platforms and falling tiles do not count: they may be gone when the charger gets there.
    /// (What lies past the mark is the charger's risk: a player who steps aside sees it run off.)
    /// </summary>
    public static bool LaneHasGround(Vector3 from, Vector3 to)
    {
        Vector3 d = Utilities.OverrideY(to - from, 0f);
        float length = d.Length();
        if (length < 1e-3f) return true;
        Vector3 u = d / length;
        for (float s = 0.5f; s < length; s += 0.5f)
        {
            if (!FixedGroundBelow(from + u * s + Vector3.UnitY)) return false;
        }
        return true;
    }

    static bool FixedGroundBelow(Vector3 pos) => Physics.RaycastFirst(pos, -Vector3.UnitY, onFixedGround, out _);
}
