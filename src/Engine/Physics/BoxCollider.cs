using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Bumpfall.Engine;

/// <summary>A box, sized in the object's local units and scaled with the object.</summary>
public sealed class BoxCollider : Collider
{
    [SerializeField] Vector3 center;
    [SerializeField] Vector3 size = Vector3.One;

    BoxShape? box;
    TransformedShape? placedShape;

    /// <summary>Centre in the object's local space, metres before scale. Default (0, 0, 0).</summary>
    public Vector3 Center
    {
        get => center;
        set { center = value; Changed(); }
    }

    /// <summary>Edge lengths in the object's local space. Default (1, 1, 1).</summary>
    public Vector3 Size
    {
        get => size;
        set { size = value; Changed(); }
    }

    internal override void Build(List<RigidBodyShape> into, Vector3 position, Quaternion rotation, Vector3 scale, bool dynamic)
    {
        box = new BoxShape(Dimensions(scale).ToJ());
        placedShape = new TransformedShape(box, Offset(position, rotation, scale).ToJ(), rotation.ToMatrix());
        into.Add(placedShape);
    }

    internal override bool TryPlace(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        if (box == null || placedShape == null) return false;
        if (scale != placedScale) box.Size = Dimensions(scale).ToJ();
        placedShape.Translation = Offset(position, rotation, scale).ToJ();
        placedShape.Transformation = rotation.ToMatrix();
        return true;
    }

    Vector3 Dimensions(Vector3 scale) => Vector3.Max(Abs(size * scale), new Vector3(1e-4f));

    Vector3 Offset(Vector3 position, Quaternion rotation, Vector3 scale) => position + Vector3.Transform(center * scale, rotation);
}
