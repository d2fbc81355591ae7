using System.Numerics;

namespace Bumpfall.Engine;

public static partial class Scene
{
    /// <summary>
    /// Copies <paramref name="original"/> (a template prototype or a live object) with its children and
    /// components. References inside the copied tree point at the copies; assets are shared. Awake and
    /// enable calls run once the whole copy is built and placed, if it lands in the scene active.
    /// Without a parent the copy is a scene root at the original's world position and rotation; under a
    /// parent it keeps the original's local placement, or its world placement when
    /// <paramref name="keepWorldPlacement"/> is true.
    /// </summary>
    public static SceneObject Instantiate(SceneObject original, Transform? parent = null, bool keepWorldPlacement = false)
        => Place(Copy(original), original, parent, keepWorldPlacement, null);

    /// <summary>Copies <paramref name="original"/> and places it at a world position and rotation (under <paramref name="parent"/> if given).</summary>
    public static SceneObject Instantiate(SceneObject original, Vector3 position, Quaternion rotation, Transform? parent = null)
        => Place(Copy(original), original, parent, false, (position, rotation));

    /// <summary>Copies the object holding <paramref name="original"/> and returns the copy's matching component.</summary>
    public static T Instantiate<T>(T original, Transform? parent = null, bool keepWorldPlacement = false) where T : Component
    {
        ArgumentNullException.ThrowIfNull(original);
        var (copy, result) = CopyWith(original);
        Place(copy, original.SceneObject, parent, keepWorldPlacement, null);
        return result;
    }

    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent = null) where T : Component
    {
        ArgumentNullException.ThrowIfNull(original);
        var (copy, result) = CopyWith(original);
        Place(copy, original.SceneObject, parent, false, (position, rotation));
        return result;
    }

    static SceneObject Copy(SceneObject original) => CopyWith(original, null).Copy;

    /// <summary>The copy of the object holding <paramref name="original"/> and the copy's matching component.</summary>
    static (SceneObject Copy, T Component) CopyWith<T>(T original) where T : Component
    {
        var (copy, component) = CopyWith(original.SceneObject, original);
        return (copy, (T)component!);
    }

    static (SceneObject Copy, object? Of) CopyWith(SceneObject original, object? find)
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original.IsDestroyed) throw new ArgumentException($"'{original.Name}' has been destroyed and cannot be copied.", nameof(original));
        var cloner = ObjectCloner.Rent();
        try
        {
            var copy = cloner.Clone(original);
            return (copy, find != null ? cloner.CopyOf(find) : null);
        }
        finally
        {
            ObjectCloner.Return(cloner);
        }
    }

    static SceneObject Place(SceneObject copy, SceneObject original, Transform? parent, bool keepWorld, (Vector3 Position, Quaternion Rotation)? at)
    {
        if (parent != null) RefuseCycle(copy, parent);
        var t = copy.Transform;
        var source = original.Transform;
        if (parent == null || keepWorld)
        {
            // The copy is still a detached root, so local placement is world placement here.
            t.SetLocalPositionAndRotation(source.Position, source.Rotation);
            if (keepWorld) t.LocalScale = source.LossyScale;
        }
        if (parent != null) t.AttachTo(parent, keepWorld);
        if (at is { } p) t.SetPositionAndRotation(p.Position, p.Rotation);

        // Only now, with the whole tree built and placed, does it join the scene and get its calls.
        if (parent == null)
        {
            MarkInScene(copy);
            AddRoot(copy);
            copy.RefreshTree();
        }
        else if (parent.SceneObject.inScene)
        {
            MarkInScene(copy);
            copy.RefreshTree();
        }
        return copy;
    }

    /// <summary>
    /// Refuses a copy that holds a template already around the place it goes (a level holding the main
    /// scene, put under the main scene): its start would place another copy inside it, without end.
    /// </summary>
    static void RefuseCycle(SceneObject copy, Transform parent)
    {
        string? repeated = FirstTemplateAround(copy, parent);
        if (repeated == null) return;
        var around = new List<string>();
        for (var t = parent; t != null; t = t.Parent)
        {
            if (t.SceneObject.templatePath is string p) around.Insert(0, p);
        }
        int from = around.IndexOf(repeated);
        string chain = string.Join(" → ", around.GetRange(from, around.Count - from));
        string own = copy.templatePath ?? copy.Name;
        string inner = own != repeated ? $" → {own}" : "";
        string file = copy.templatePath != null ? $"content/{copy.templatePath}.json" : $"'{copy.Name}'";
        throw new InvalidOperationException(
            $"{file}: instantiated inside a copy of {repeated}, which it holds, without end ({chain}{inner} → {repeated}); refused.");
    }

    /// <summary>The first template in the copy's tree that is also one of the objects around <paramref name="parent"/>.</summary>
    static string? FirstTemplateAround(SceneObject o, Transform parent)
    {
        if (o.templatePath is string p)
        {
            for (var t = parent; t != null; t = t.Parent)
            {
                if (t.SceneObject.templatePath == p) return p;
            }
        }
        for (int i = 0; i < o.Transform.ChildCount; i++)
        {
            string? found = FirstTemplateAround(o.Transform.GetChild(i).SceneObject, parent);
            if (found != null) return found;
        }
        return null;
    }

    static void MarkInScene(SceneObject o)
    {
        o.inScene = true;
        for (int i = 0; i < o.Transform.ChildCount; i++) MarkInScene(o.Transform.GetChild(i).SceneObject);
    }
}
