using System.Numerics;

namespace Bumpfall.Engine;

/// <summary>
/// A perspective camera looking along its transform's +z. Screen points are window pixels with the
/// origin at the bottom left; their z is the depth in front of the camera in metres.
/// </summary>
public sealed class Camera : Component
{
    [SerializeField] float fieldOfView = 60f;
    [SerializeField] float nearClipPlane = 0.3f;
    [SerializeField] float farClipPlane = 1000f;
    [SerializeField] Color backgroundColor = new(0.19f, 0.3f, 0.47f);
    [SerializeField] CameraClearFlags clearFlags = CameraClearFlags.Skybox;
    [SerializeField] bool main = true;

    /// <summary>Vertical field of view in degrees (default 60), kept within 1–179.</summary>
    public float FieldOfView
    {
        get => fieldOfView;
        set => fieldOfView = Math.Clamp(value, 1f, 179f);
    }

    /// <summary>Distance of the near clip plane in metres (default 0.3).</summary>
    internal float NearClipPlane
    {
        get => nearClipPlane;
        set => nearClipPlane = MathF.Max(1e-4f, value);
    }

    /// <summary>Distance of the far clip plane in metres (default 1000).</summary>
    internal float FarClipPlane
    {
        get => farClipPlane;
        set => farClipPlane = value;
    }

    internal Color BackgroundColor
    {
        get => backgroundColor;
        set => backgroundColor = value;
    }

    internal CameraClearFlags ClearFlags
    {
        get => clearFlags;
        set => clearFlags = value;
    }

    /// <summary>Whether this camera is the main one (default true); <see cref="Main"/> prefers such cameras.</summary>
    internal bool IsMain
    {
        get => main;
        set => main = value;
    }

    /// <summary>The first live camera marked main, else the first live camera, else null.</summary>
    public static Camera? Main
    {
        get
        {
            var list = RenderRegistry.cameras;
            for (int i = 0; i < list.Count; i++)
            {
                if (list[i].main) return list[i];
            }
            return list.Count > 0 ? list[0] : null;
        }
    }

    public int PixelWidth => Platform.ScreenWidth;

    public int PixelHeight => Platform.ScreenHeight;

    /// <summary>Width over height of the screen.</summary>
    public float Aspect => (float)PixelWidth / PixelHeight;

    public Vector3 Forward => Transform.Forward;

    public Vector3 Right => Transform.Right;

    public Vector3 Up => Transform.Up;

    /// <summary>A world point in screen pixels (bottom-left origin); z = depth in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var local = Vector3.Transform(world - Transform.Position, Quaternion.Inverse(Transform.Rotation));
        float z = local.Z;
        float depth = MathF.Abs(z) < 1e-7f ? (z < 0f ? -1e-7f : 1e-7f) : z;
        float tan = MathF.Tan(fieldOfView * 0.5f * EngineMath.Deg2Rad);
        float nx = local.X / (depth * tan * Aspect);
        float ny = local.Y / (depth * tan);
        return new Vector3((nx + 1f) * 0.5f * PixelWidth, (ny + 1f) * 0.5f * PixelHeight, z);
    }

    /// <summary>The world point seen at screen pixel (x, y) at depth z in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var dir = LocalDirection(screen.X, screen.Y);
        return Transform.Position + Vector3.Transform(dir * screen.Z, Transform.Rotation);
    }

    /// <summary>The ray from the near plane through screen pixel (x, y); z is ignored.</summary>
    public Ray ScreenPointToRay(Vector3 screen)
    {
        var dir = LocalDirection(screen.X, screen.Y);
        var world = Vector3.Transform(dir, Transform.Rotation);
        return new Ray(Transform.Position + world * nearClipPlane, world);
    }

    public Ray ScreenPointToRay(Vector2 screen) => ScreenPointToRay(new Vector3(screen, 0f));

    // Camera-local direction whose z is 1.
    Vector3 LocalDirection(float x, float y)
    {
        float tan = MathF.Tan(fieldOfView * 0.5f * EngineMath.Deg2Rad);
        float nx = x / PixelWidth * 2f - 1f;
        float ny = y / PixelHeight * 2f - 1f;
        return new Vector3(nx * tan * Aspect, ny * tan, 1f);
    }

    /// <summary>World to camera space with +z forward (row-vector convention).</summary>
    internal Matrix4x4 ViewMatrix =>
        Matrix4x4.CreateTranslation(-Transform.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(Transform.Rotation));

    /// <summary>
    /// Camera space (+z forward) to GL clip space. Taking +z as the viewing direction mirrors the
    /// space, so the renderer culls the other winding than GL's default.
    /// </summary>
    internal static Matrix4x4 Projection(float fovDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fovDegrees * 0.5f * EngineMath.Deg2Rad);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (far - near), 1,
            0, 0, -2f * far * near / (far - near), 0);
    }

    internal Matrix4x4 ProjectionMatrix(float aspect) => Projection(fieldOfView, aspect, nearClipPlane, farClipPlane);
}
