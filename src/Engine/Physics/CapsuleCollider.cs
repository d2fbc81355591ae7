using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Bumpfall.Engine;

/// <summary>A capsule along one local axis; the height includes both caps.</summary>
public sealed class CapsuleCollider : Collider
{
    [SerializeField] Vector3 center;
    [SerializeField] float radius = 0.5f;
    [SerializeField] float height = 2f;
    [SerializeField] int direction = 1;

    CapsuleShape? capsule;
    TransformedShape? placedShape;

    /// <summary>Centre in the object's local space. Default (0, 0, 0).</summary>
    public Vector3 Center
    {
        get => center;
        set { center = value; Changed(); }
    }

    /// <summary>Radius before scale, metres. Default 0.5.</summary>
    public float Radius
    {
        get => radius;
        set { radius = value; Changed(); }
    }

    /// <summary>Total length including the caps, before scale, metres. Default 2.</summary>
    public float Height
    {
        get => height;
        set { height = value; Changed(); }
    }

    /// <summary>Local axis of the capsule: 0 = x, 1 = y, 2 = z. Default 1.</summary>
    public int Direction
    {
        get => direction;
        set { direction = Math.Clamp(value, 0, 2); Changed(); }
    }

    internal override void Build(List<RigidBodyShape> into, Vector3 position, Quaternion rotation, Vector3 scale, bool dynamic)
    {
        Dimensions(scale, out float r, out float length);
        capsule = new CapsuleShape(r, length);
        placedShape = new TransformedShape(capsule, Offset(position, rotation, scale).ToJ(), (rotation * AxisRotation()).ToMatrix());
        into.Add(placedShape);
    }

    internal override bool TryPlace(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        if (capsule == null || placedShape == null) return false;
        if (scale != placedScale)
        {
            Dimensions(scale, out float r, out float length);
            capsule.Radius = r;
            capsule.Length = length;
        }
        placedShape.Translation = Offset(position, rotation, scale).ToJ();
        placedShape.Transformation = (rotation * AxisRotation()).ToMatrix();
        return true;
    }

    void Dimensions(Vector3 scale, out float r, out float length)
    {
        Vector3 s = Abs(scale);
        int axis = Math.Clamp(direction, 0, 2);
        float along = axis == 0 ? s.X : axis == 1 ? s.Y : s.Z;
        float across = axis == 0 ? MathF.Max(s.Y, s.Z) : axis == 1 ? MathF.Max(s.X, s.Z) : MathF.Max(s.X, s.Y);
        r = MathF.Max(1e-4f, MathF.Abs(radius) * across);
        // The caps are part of the height; a height below two radii leaves a sphere.
        length = MathF.Max(0f, MathF.Abs(height) * along - 2f * r);
    }

    // Jitter's capsule runs along y.
    Quaternion AxisRotation() => Math.Clamp(direction, 0, 2) switch
    {
        0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f),
        2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
        _ => Quaternion.Identity,
    };

    Vector3 Offset(Vector3 position, Quaternion rotation, Vector3 scale) => position + Vector3.Transform(center * scale, rotation);
}
