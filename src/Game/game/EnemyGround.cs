/// <summary>The downward ground checks the wandering and fleeing enemies test their destinations with.</summary>
internal static class EnemyGround
{
    public const int HitBufferSize = 1024;

    // Every check reads its hits before the next cast, so the enemies of a thread share one buffer
    // instead of each spawn allocating its own 40 KB.
    [ThreadStatic] static RaycastHit[]? sharedHits;

    /// <summary>The hit buffer the enemies' ground checks write into; <see cref="HitBufferSize"/> entries.</summary>
    public static RaycastHit[] SharedHits => sharedHits ??= new RaycastHit[HitBufferSize];

    /// <summary>The <see cref="Ground"/> of the first hit straight below <paramref name="pos"/> that has one.</summary>
    public static Ground? GetGround(Vector3 pos, RaycastHit[] hits)
    {
        int n = Physics.Raycast(pos, -Vector3.UnitY, hits);
        for (int i = 0; i < n; i++)
        {
            var g = hits[i].Collider?.GetComponentInParent<Ground>();
            if (g != null) return g;
        }
        return null;
    }

    public static bool CheckGround1(Vector3 pos, RaycastHit[] hits) => GetGround(pos, hits) != null;

    /// <summary>Ground below the point and below the eight points of a ring around it.</summary>
    public static bool CheckGround(Vector3 pos, float radius, RaycastHit[] hits)
    {
        if (!CheckGround1(pos, hits)) return false;
        for (int k = 0; k < 8; k++)
        {
            float a = k * 45f * EngineMath.Deg2Rad;
            if (!CheckGround1(pos + new Vector3(MathF.Cos(a) * radius, 0f, MathF.Sin(a) * radius), hits)) return false;
        }
        return true;
    }

    /// <summary>
    /// Fixed ground under every half metre of the flat line from <paramref name="from"/> to
    /// <paramref name="to"/>: a charge along it reaches its mark without crossing a gap. Moving
    /// platforms and falling tiles do not count: they may be gone when the charger gets there.
    /// (What lies past the mark is the charger's risk: a player who steps aside sees it run off.)
    /// </summary>
    public static bool LaneHasGround(Vector3 from, Vector3 to, RaycastHit[] hits)
    {
        Vector3 d = Utilities.OverrideY(to - from, 0f);
        float length = d.Length();
        if (length < 1e-3f) return true;
        Vector3 u = d / length;
        for (float s = 0.5f; s < length; s += 0.5f)
        {
            if (!FixedGroundBelow(from + u * s + Vector3.UnitY, hits)) return false;
        }
        return true;
    }

    static bool FixedGroundBelow(Vector3 pos, RaycastHit[] hits)
    {
        int n = Physics.Raycast(pos, -Vector3.UnitY, hits);
        for (int i = 0; i < n; i++)
        {
            var c = hits[i].Collider;
            if (c != null && c.GetComponentInParent<Ground>() != null && c.GetComponentInParent<RigidBody>() == null) return true;
        }
        return false;
    }
}
