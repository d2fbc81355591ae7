/// <summary>Small helpers: a vector or colour with one component replaced, and get-or-add of a component.</summary>
public static class Utilities
{
    public static Vector3 OverrideX(Vector3 src, float x) => new(x, src.Y, src.Z);

    /// <summary>With 0 this flattens a direction or position onto the horizontal plane.</summary>
    public static Vector3 OverrideY(Vector3 src, float y) => new(src.X, y, src.Z);

    public static Vector3 OverrideZ(Vector3 src, float z) => new(src.X, src.Y, z);

    public static Color OverrideAlpha(Color src, float a) => new(src.R, src.G, src.B, a);

    /// <summary>The object's component of type <typeparamref name="T"/>, added first if it has none.</summary>
    public static T GetOrAddComponent<T>(SceneObject obj) where T : Component, new()
    {
        ArgumentNullException.ThrowIfNull(obj);
        return obj.GetComponent<T>() ?? obj.AddComponent<T>();
    }

    public static T GetOrAddComponent<T>(Component component) where T : Component, new()
    {
        ArgumentNullException.ThrowIfNull(component);
        return GetOrAddComponent<T>(component.SceneObject);
    }
}
