/// <summary>
/// Drives one fighter body in the lab scene, standing in for the player and the level: while the
/// mouse button is held the fighter sprints toward the mouse's point on the ground (with the
/// player's thrust), otherwise it idles; Space shoves it sideways and leaves it limp for a moment.
/// It also steps the physics, since the lab scene has no game driver to do it.
/// </summary>
public sealed class RagdollLabDriver : Component, IStart, IFixedUpdate, IUpdate, IManPartEventReceiver
{
    [SerializeField] ManControl0? control;
    [SerializeField] Camera? followCamera;
    [SerializeField] float maxThrustForce = 11f;
    [SerializeField] float shoveSpeed = 8f;
    [SerializeField] float limpSeconds = 0.5f;
    [SerializeField] Vector3 cameraOffset = new(0f, 3.5f, -6.5f);

    Vector3 target;
    bool held;
    bool shoveRequested;
    float limpCountDown;
    float thrustCount;

    public ManControl0? Control => control;

    public void Start()
    {
        if (control == null)
        {
            Log.Error($"{this}: no controller set; the lab scene does nothing.");
            return;
        }
        // The game's physics rate; the lab scene has no game driver to set it.
        Time.FixedDeltaTime = 1f / 120f;
        control.ManualStart(this);
        target = control.Position + control.Forward * 5f;
    }

    public void Update()
    {
        if (control == null) return;
        var pointer = EventSystem.GetPointer(EventSystem.MousePointerId);
        held = pointer != null && pointer.IsPressed;
        var camera = followCamera ?? Camera.Main;
        if (held && camera != null)
        {
            var ray = camera.ScreenPointToRay(pointer!.Position);
            // The mouse's point on the ground plane, when the ray points down at it.
            if (ray.Direction.Y < -1e-4f) target = ray.GetPoint(-ray.Origin.Y / ray.Direction.Y);
        }
        if (Keyboard.WasPressed(Key.Space)) shoveRequested = true;
        if (camera != null)
        {
            Vector3 focus = control.Position with { Y = 1f };
            camera.Transform.Position = focus + cameraOffset;
            camera.Transform.LookAt(focus);
        }
    }

    public void FixedUpdate()
    {
        if (control == null) return;
        float dt = Time.FixedDeltaTime;
        if (shoveRequested)
        {
            shoveRequested = false;
            Vector3 side = Vector3.Cross(Vector3.UnitY, control.Forward with { Y = 0f });
            control.AddForce(EngineMath.NormalizeSafe(side) * shoveSpeed, ForceMode.VelocityChange);
            limpCountDown = limpSeconds;
        }
        var motion = limpCountDown > 0f ? ManControl.Motion.None : held ? ManControl.Motion.Sprint : ManControl.Motion.Idle;
        limpCountDown -= dt;

        control.ManualFixedUpdate(dt, motion, target, 1f);

        // The player's thrust: full after two seconds of sprinting on the ground.
        if (motion == ManControl.Motion.Sprint && control.IsGrounding)
        {
            thrustCount += dt;
            float a = maxThrustForce * Math.Clamp(thrustCount * 0.5f, 0f, 1f);
            control.AddForce(a * EngineMath.NormalizeSafe(control.Forward with { Y = 0f }), ForceMode.Acceleration);
        }
        else
        {
            thrustCount = 0f;
        }

        Physics.Simulate(dt);
    }

    public void OnCollisionEnterPart(ManPart sender, Collision collision)
    {
    }

    public void OnTriggerEnterPart(ManPart sender, Collider other)
    {
    }
}
