namespace Bumpfall.Labs;

/// <summary>Turns its object about its own axes every physics step; a kinematic body on it carries what rests on it.</summary>
public sealed class SandboxSpinner : Component, IFixedUpdate
{
    [SerializeField] Vector3 degreesPerSecond = new(0f, 45f, 0f);

    /// <summary>Turn rate about the local x, y and z axes, degrees per second. Default (0, 45, 0).</summary>
    public Vector3 DegreesPerSecond => degreesPerSecond;

    public void FixedUpdate() => Transform.Rotate(degreesPerSecond * Time.FixedDeltaTime);
}
