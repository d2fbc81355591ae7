using System.Runtime.CompilerServices;

/// <summary>One segment of a ragdoll: its rigid body, renderer, joint point and far end, and its contacts.</summary>
public sealed class ManPart : Component, ICollisionEnter, ITriggerEnter
{
    public enum PartType
    {
        Hips = 0,
        Head = 1,
        ThighL = 2,
        ThighR = 3,
        LegL = 4,
        LegR = 5,
        UpperArmL = 6,
        UpperArmR = 7,
        ForearmL = 8,
        ForearmR = 9,
    }

    [SerializeField] PartType type;
    [SerializeField] RigidBody? rigidbody;
    [SerializeField] MeshRenderer? meshRenderer;
    [SerializeField] Vector3 anchor;
    [SerializeField] Vector3 end;
    IManPartEventReceiver? receiver;

    public PartType Type => type;

    public RigidBody Rigidbody => rigidbody ?? NoBody();

    // Out of line, so the getter inlines into the controllers that read it for every part every step.
    [MethodImpl(MethodImplOptions.NoInlining)]
    RigidBody NoBody() => throw new InvalidOperationException($"Body part '{Name}' has no rigid body.");

    /// <summary>The joint point at the parent's side, in world space now.</summary>
    public Vector3 AnchorPos => Transform.TransformPoint(anchor);

    /// <summary>The far end of the segment (the sole for a lower leg), in world space now.</summary>
    public Vector3 EndPos => Transform.TransformPoint(end);

    /// <summary>Sets the serialised values from code (tests, tools); templates set the fields directly.</summary>
    public void Configure(PartType type, RigidBody rigidbody, Vector3 anchor, Vector3 end, MeshRenderer? meshRenderer = null)
    {
        this.type = type;
        this.rigidbody = rigidbody;
        this.anchor = anchor;
        this.end = end;
        this.meshRenderer = meshRenderer;
    }

    internal void AssignType(PartType value) => type = value;

    public void ManualStart(IManPartEventReceiver receiver)
    {
        this.receiver = receiver;
        Rigidbody.WakeUp();
        Rigidbody.SleepThreshold = 0f;
    }

    public void ManualFixedUpdate(float deltaTime)
    {
    }

    public void ManualUpdate(float deltaTime)
    {
    }

    public void SetMaterial(Material material)
    {
        if (meshRenderer == null) return;
        meshRenderer.Material = material;
    }

    public void OnCollisionEnter(Collision collision)
    {
        receiver?.OnCollisionEnterPart(this, collision);
    }

    public void OnTriggerEnter(Collider other)
    {
        receiver?.OnTriggerEnterPart(this, other);
    }
}
