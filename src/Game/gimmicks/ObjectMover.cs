/// <summary>Moves its object along a line every frame, for ever or back and forth around the start.</summary>
public sealed class ObjectMover : Component, IStart, IUpdate
{
    [SerializeField] Vector3 moveDirection = new(1f, 0f, 0f);
    [SerializeField] float speed = 2f;
    [SerializeField] bool loop;
    [SerializeField] float moveDistance = 5f;
#pragma warning disable IDE1006 // the level data's tools know these by their underscored names
    Vector3 _startPosition;
    bool _movingForward = true;
#pragma warning restore IDE1006

    /// <summary>World direction of motion; only its direction counts (default +x).</summary>
    public Vector3 MoveDirection => moveDirection;

    /// <summary>Metres per second (default 2).</summary>
    public float Speed => speed;

    public bool Loop => loop;

    /// <summary>Distance from the start at which a looping mover turns, metres (default 5).</summary>
    public float MoveDistance => moveDistance;

    public bool MovingForward => _movingForward;

    public void Start() => _startPosition = Transform.Position;

    public void Update() => MoveObject();

    public void MoveObject()
    {
        Vector3 dir = Normalized(moveDirection);
        if (loop)
        {
            if (Vector3.Distance(_startPosition, Transform.Position) >= moveDistance) _movingForward = !_movingForward;
            if (!_movingForward) dir = -dir;
        }
        Transform.Position += dir * speed * Time.DeltaTime;
    }

    static Vector3 Normalized(Vector3 v)
    {
        float length = v.Length();
        return length > 1e-5f ? v / length : Vector3.Zero;
    }
}
