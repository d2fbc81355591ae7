/*
 * Turns a centre and radius into a Jitter sphere inside a transformed shape that carries its
 * offset and rotation. Build creates the pair and keeps it, so TryPlace can later move and resize
 * the same objects instead of making new ones.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Bumpfall.Engine;

/// <summary>A sphere; its radius scales with the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    [SerializeField] Vector3 center;
    [SerializeField] float radius = 0.5f;

    SphereShape? sphere;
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

    internal override void Build(List<RigidBodyShape> into, Vector3 position, Quaternion rotation, Vector3 scale, bool dynamic)
    {
        sphere = new SphereShape(ScaledRadius(scale));
        // The centre is scaled per axis, then rotated, then moved by the position; TryPlace must
        // keep this same order.
        placedShape = new TransformedShape(sphere, (position + Vector3.Transform(center * scale, rotation)).ToJ(), rotation.ToMatrix());
        into.Add(placedShape);
    }

    internal override bool TryPlace(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        // Before the first Build there is nothing to move.
        if (sphere == null || placedShape == null) return false;
        if (scale != placedScale) sphere.Radius = ScaledRadius(scale);
        placedShape.Translation = (position + Vector3.Transform(center * scale, rotation)).ToJ();
        placedShape.Transformation = rotation.ToMatrix();
        return true;
    }

    /// <summary>
    /// Radius 0.5 at scale (1, 2, 3) gives 1.5; the floor keeps a zero radius or scale from
    /// yielding an empty sphere.
    /// </summary>
    float ScaledRadius(Vector3 scale) => MathF.Max(1e-4f, MathF.Abs(radius) * MaxAbs(scale));
}
