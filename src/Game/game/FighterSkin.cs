/// <summary>
/// Dresses a fighter's body when it is created: a mesh on every part that has none, shaped after the
/// part's collider, and a slightly larger trigger volume that other fighters' parts touch in a tackle.
/// </summary>
public sealed class FighterSkin : Component, IAwake
{
    [SerializeField] Material? material;
    [SerializeField] float triggerMargin = 0.05f;
    [SerializeField] bool addTriggers = true;
    [SerializeField] Transform[] hipsAttachments = [];
    [SerializeField] FighterMark mark = FighterMark.None;
    [SerializeField] Material? markMaterial;
    [SerializeField] Material? eyeMaterial;
    [SerializeField] Material? pupilMaterial;

    public Material? Material => material;

    public float TriggerMargin => triggerMargin;

    /// <summary>What tells this kind of fighter apart besides its colour.</summary>
    public FighterMark Mark => mark;

    public void Awake()
    {
        // Decorations (trails) authored beside the nested body ride on its torso.
        var hips = GetComponentInChildren<Man>(includeInactive: true)?.Parts.Hips;
        if (hips != null)
        {
            foreach (var t in hipsAttachments)
            {
                if (t != null) t.SceneObject.SetParent(hips.SceneObject, keepWorldPlacement: false);
            }
        }

        var parts = GetComponentsInChildren<ManPart>(includeInactive: true);
        foreach (var part in parts)
        {
            var o = part.SceneObject;
            if (o.GetComponent<MeshRenderer>() == null && FindChildSkin(o) == null) AddMesh(o);
            if (addTriggers && !HasTrigger(o)) AddTrigger(o);
            // A part's trigger copy overlaps its neighbours every step, and every handler drops a
            // fighter's touches of itself: keep those pairs out of the physics step altogether.
            var components = o.Components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is Collider collider) collider.TriggerGroup = SceneObject.InstanceId;
            }
        }
        var body = GetComponentInChildren<Man>(includeInactive: true)?.Parts;
        if (body != null) Dress(body);
    }

    // Drawing only: a face, soft contact shadows under the feet and the kind's mark; no colliders.
    void Dress(ManParts parts)
    {
        if (parts.Head?.GetComponent<SphereCollider>() is { } headBall && eyeMaterial != null && pupilMaterial != null)
        {
            parts.Head.SceneObject.AddComponent<FighterFace>().Build(headBall.Radius, eyeMaterial, pupilMaterial);
        }
        foreach (var leg in (ReadOnlySpan<ManPart?>)[parts.LegL, parts.LegR])
        {
            if (leg == null) continue;
            var shadow = new SceneObject("ContactShadow");
            shadow.SetParent(leg.SceneObject, keepWorldPlacement: false);
            shadow.Transform.LocalPosition = new Vector3(0f, -0.2f, 0f);
            shadow.AddComponent<ContactShadow>().Radius = 0.16f;
            shadow.AddComponent<FootShadowProbe>();
        }
        switch (mark)
        {
            case FighterMark.Bulky:
                // Broader torso, head and upper limbs; the colliders keep their size.
                foreach (var part in (ReadOnlySpan<ManPart?>)[parts.Hips, parts.Head, parts.ThighL, parts.ThighR, parts.UpperArmL, parts.UpperArmR])
                {
                    var skin = part != null ? FindChildSkin(part.SceneObject) : null;
                    if (skin != null) skin.Transform.LocalScale *= new Vector3(1.22f, 1.06f, 1.22f);
                }
                break;
            case FighterMark.Stripe when parts.Hips?.GetComponent<BoxCollider>() is { } torso:
                Accessory(parts.Hips.SceneObject, "primitive:cube", torso.Center, new Vector3(torso.Size.X * 0.28f, torso.Size.Y * 1.01f, torso.Size.Z * 1.08f));
                break;
            case FighterMark.Band when parts.Head?.GetComponent<SphereCollider>() is { } ball:
                Accessory(parts.Head.SceneObject, "primitive:cylinder", ball.Center + new Vector3(0f, ball.Radius * 0.35f, 0f),
                    new Vector3(ball.Radius * 2.12f, ball.Radius * 0.2f, ball.Radius * 2.12f));
                break;
        }
    }

    void Accessory(SceneObject part, string mesh, Vector3 at, Vector3 scale)
    {
        if (markMaterial == null) return;
        var o = new SceneObject("Mark");
        o.SetParent(part, keepWorldPlacement: false);
        o.Transform.LocalPosition = at;
        o.Transform.LocalScale = scale;
        o.AddComponent<MeshFilter>().Mesh = Resources.Load<Mesh>(mesh);
        o.AddComponent<MeshRenderer>().SharedMaterial = markMaterial;
    }

    static SceneObject? FindChildSkin(SceneObject o)
    {
        for (int i = 0; i < o.Transform.ChildCount; i++)
        {
            var c = o.Transform.GetChild(i).SceneObject;
            if (c.GetComponent<MeshRenderer>() != null && c.GetComponent<ManPart>() == null) return c;
        }
        return null;
    }

    static bool HasTrigger(SceneObject o)
    {
        var components = o.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Collider { IsTrigger: true }) return true;
        }
        return false;
    }

    void AddMesh(SceneObject part)
    {
        string? mesh = null;
        Vector3 scale = Vector3.One, center = Vector3.Zero;
        switch (part.GetComponent<Collider>())
        {
            case BoxCollider box:
                mesh = "primitive:cube";
                scale = box.Size;
                center = box.Center;
                break;
            case SphereCollider sphere:
                mesh = "primitive:sphere";
                scale = new Vector3(sphere.Radius * 2f);
                center = sphere.Center;
                break;
            case CapsuleCollider capsule when capsule.Direction == 1:
                // The built-in capsule is 2 tall and 1 wide along y.
                mesh = "primitive:capsule";
                scale = new Vector3(capsule.Radius * 2f, MathF.Max(capsule.Height, capsule.Radius * 2f) * 0.5f, capsule.Radius * 2f);
                center = capsule.Center;
                break;
        }
        if (mesh == null) return;
        var skin = new SceneObject("Skin");
        skin.SetParent(part, keepWorldPlacement: false);
        skin.Transform.LocalPosition = center;
        skin.Transform.LocalScale = scale;
        skin.AddComponent<MeshFilter>().Mesh = Resources.Load<Mesh>(mesh);
        var renderer = skin.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = material;
    }

    // Set up before it is attached: each change to an attached collider rebuilds its physics shape.
    void AddTrigger(SceneObject part)
    {
        float m = triggerMargin;
        Collider? trigger = part.GetComponent<Collider>() switch
        {
            BoxCollider box => new BoxCollider { Center = box.Center, Size = box.Size + new Vector3(2f * m), IsTrigger = true },
            SphereCollider sphere => new SphereCollider { Center = sphere.Center, Radius = sphere.Radius + m, IsTrigger = true },
            CapsuleCollider capsule => new CapsuleCollider
            {
                Center = capsule.Center,
                Direction = capsule.Direction,
                Radius = capsule.Radius + m,
                Height = capsule.Height + 2f * m,
                IsTrigger = true,
            },
            _ => null,
        };
        if (trigger != null) part.AddComponent(trigger);
    }
}
