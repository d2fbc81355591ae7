public sealed partial class Level
{
    /// <summary>A renderer of the arena that may come between the camera and the player, and its fade.</summary>
    struct Occluder
    {
        public MeshRenderer Renderer;
        public Mesh Mesh;
        public float Alpha;
    }

    Occluder[] occluders = [];
    int occluderCount;

    /// <summary>How many arena renderers are faded at the moment (opacity below 1).</summary>
    public int FadedOccluderCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < occluderCount; i++) if (occluders[i].Alpha < 1f) n++;
            return n;
        }
    }

    Occluder[] spareOccluders = [];
    readonly List<MeshRenderer> scanBuffer = new();
    float occluderScanCountDown;

    // Breaking spawns fragments, so the list is taken again now and then, keeping the fades under way.
    const float OccluderScanInterval = 0.25f;

    /// <summary>Everything drawn in the level but the fighters and the ground they stand on.</summary>
    void CollectOccluders()
    {
        scanBuffer.Clear();
        SceneObject.GetComponentsInChildren(scanBuffer, true);
        if (spareOccluders.Length < scanBuffer.Count) spareOccluders = new Occluder[scanBuffer.Count + 16];
        int n = 0;
        foreach (var r in scanBuffer)
        {
            if (r.GetComponentInParent<Man>() != null || r.GetComponentInParent<Ground>() != null) continue;
            if (r.SceneObject.Name is "AimShaft" or "AimHead") continue;
            var mesh = r.GetComponent<MeshFilter>()?.Mesh;
            if (mesh == null) continue;
            float alpha = 1f;
            for (int i = 0; i < occluderCount; i++)
            {
                if (ReferenceEquals(occluders[i].Renderer, r)) alpha = occluders[i].Alpha;
            }
            spareOccluders[n++] = new Occluder { Renderer = r, Mesh = mesh, Alpha = alpha };
        }
        scanBuffer.Clear();
        for (int i = 0; i < occluderCount; i++) occluders[i] = default;
        (occluders, spareOccluders) = (spareOccluders, occluders);
        occluderCount = n;
        occluderScanCountDown = OccluderScanInterval;
    }

    /// <summary>Fades what the sphere swept from the camera to the player's chest touches; the rest eases back.</summary>
    void UpdateOccluders(Vector3 from, Vector3 to, float deltaTime)
    {
        var feel = Feel;
        occluderScanCountDown -= deltaTime;
        if (occluderScanCountDown <= 0f) CollectOccluders();
        float step = feel.OccluderFadeSpeed * deltaTime;
        for (int i = 0; i < occluderCount; i++)
        {
            ref var o = ref occluders[i];
            var r = o.Renderer;
            if (!r.Exists()) continue;
            bool blocking = r.SceneObject.ActiveInHierarchy && SegmentTouches(r.Transform, o.Mesh.Bounds, from, to, feel.OccluderRadius);
            float goal = blocking ? feel.OccluderAlpha : 1f;
            o.Alpha = EngineMath.MoveTowards(o.Alpha, goal, step);
            r.Alpha = o.Alpha;
        }
    }

    /// <summary>
    /// Whether the segment <paramref name="from"/>–<paramref name="to"/>, thickened by
    /// <paramref name="radius"/>, meets the box <paramref name="bounds"/> placed by <paramref name="transform"/>.
    /// </summary>
    internal static bool SegmentTouches(Transform transform, Bounds bounds, Vector3 from, Vector3 to, float radius)
    {
        if (!Matrix4x4.Invert(transform.LocalToWorld, out var toLocal)) return false;
        Vector3 a = Vector3.Transform(from, toLocal), b = Vector3.Transform(to, toLocal);
        Vector3 s = transform.LossyScale;
        Vector3 pad = new(radius / MathF.Max(MathF.Abs(s.X), 1e-4f), radius / MathF.Max(MathF.Abs(s.Y), 1e-4f), radius / MathF.Max(MathF.Abs(s.Z), 1e-4f));
        return SegmentHitsBox(a, b, bounds.Min - pad, bounds.Max + pad);
    }

    /// <summary>Slab test of a segment against an axis-aligned box.</summary>
    internal static bool SegmentHitsBox(Vector3 a, Vector3 b, Vector3 min, Vector3 max)
    {
        float t0 = 0f, t1 = 1f;
        Vector3 d = b - a;
        for (int axis = 0; axis < 3; axis++)
        {
            float o = axis == 0 ? a.X : axis == 1 ? a.Y : a.Z;
            float v = axis == 0 ? d.X : axis == 1 ? d.Y : d.Z;
            float lo = axis == 0 ? min.X : axis == 1 ? min.Y : min.Z;
            float hi = axis == 0 ? max.X : axis == 1 ? max.Y : max.Z;
            if (MathF.Abs(v) < 1e-9f)
            {
                if (o < lo || o > hi) return false;
                continue;
            }
            float ta = (lo - o) / v, tb = (hi - o) / v;
            if (ta > tb) (ta, tb) = (tb, ta);
            if (ta > t0) t0 = ta;
            if (tb < t1) t1 = tb;
            if (t0 > t1) return false;
        }
        return true;
    }
}
