/// <summary>Spins its object steadily about an axis of its own.</summary>
public sealed class Rotator : Component, IUpdate
{
    [SerializeField] Vector3 rotationAxis = new(0f, 1f, 0f);
    [SerializeField] float rotationSpeed = 30f;

    /// <summary>Local axis; only its direction counts (default +y).</summary>
    public Vector3 RotationAxis => rotationAxis;

    /// <summary>Degrees per second (default 30).</summary>
    public float RotationSpeed => rotationSpeed;

    public void Update()
    {
        float length = rotationAxis.Length();
        Vector3 axis = length > 1e-5f ? rotationAxis / length : Vector3.Zero;
        Transform.Rotate(axis * rotationSpeed * Time.DeltaTime);
    }
}
