using System.Collections;
using System.Runtime.CompilerServices;

namespace Bumpfall.Engine;

/// <summary>
/// Deep-copies a scene-object tree outside the scene: same names, placement and active flags,
/// fresh components with their serialised fields copied. References into the copied tree are
/// remapped to the copies; references outside it stay. Engine assets and loaded records are
/// shared; plain records, arrays and lists are copied.
/// </summary>
internal sealed class ObjectCloner
{
    readonly Dictionary<object, object> map = new(ReferenceEqualityComparer.Instance);
    readonly List<(Component From, Component To)> components = new();

    // Cloners with their maps grown, so a restart's copies do not grow a map again for every object.
    static readonly Stack<ObjectCloner> spare = new();

    /// <summary>An empty cloner; hand it back with <see cref="Return"/> once its copies are looked up.</summary>
    public static ObjectCloner Rent()
    {
        lock (spare) return spare.TryPop(out var cloner) ? cloner : new ObjectCloner();
    }

    /// <summary>Forgets the last copy (so it keeps nothing alive) and keeps the cloner for the next one.</summary>
    public static void Return(ObjectCloner cloner)
    {
        cloner.map.Clear();
        cloner.components.Clear();
        lock (spare) spare.Push(cloner);
    }

    /// <summary>Every component copied by the last <see cref="Clone"/>, in tree order.</summary>
    public IReadOnlyList<(Component From, Component To)> Components => components;

    /// <summary>The copy of an object, transform or component of the original tree.</summary>
    public object? CopyOf(object original) => map.GetValueOrDefault(original);

    /// <summary>Copies the tree under <paramref name="original"/> into new detached objects.</summary>
    public SceneObject Clone(SceneObject original)
    {
        var root = CloneTree(original, null);
        foreach (var (from, to) in components) CopyFields(from, to);
        foreach (var (_, to) in components)
        {
            if (to is IDeserialized d) d.OnDeserialized();
        }
        return root;
    }

    SceneObject CloneTree(SceneObject o, SceneObject? parent)
    {
        var copy = SceneObject.CreateDetached(o.Name);
        copy.templatePath = o.templatePath;
        if (!o.ActiveSelf) copy.SetActive(false);
        var t = o.Transform;
        copy.Transform.SetLocalPositionAndRotation(t.LocalPosition, t.LocalRotation);
        copy.Transform.LocalScale = t.LocalScale;
        if (parent != null) copy.Transform.AttachTo(parent.Transform, keepWorld: false);
        map[o] = copy;
        map[t] = copy.Transform;
        var own = o.Components;
        for (int i = 0; i < own.Count; i++)
        {
            var c = own[i];
            if (c.destroyed || c.destroyRequested) continue;
            var fresh = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            copy.AddComponent(fresh, runEngineCalls: false);
            if (!c.Enabled) fresh.Enabled = false;
            map[c] = fresh;
            components.Add((c, fresh));
        }
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).SceneObject;
            if (!child.IsDestroyed && !child.destroyRequested) CloneTree(child, copy);
        }
        return copy;
    }

    void CopyFields(object from, object to)
    {
        var shape = TypeShape.Of(from.GetType());
        if (shape.Type.IsValueType)
        {
            CopyFieldsByReflection(shape, from, to);
            return;
        }
        shape.PlainCopier(from, to);
        foreach (var f in shape.DeepFields) f.Info.SetValue(to, Copy(f.Info.GetValue(from), f.Shape));
    }

    void CopyFieldsByReflection(TypeShape shape, object from, object to)
    {
        foreach (var f in shape.Fields)
        {
            object? value = f.Info.GetValue(from);
            f.Info.SetValue(to, f.Shape.NeedsDeepCopy ? Copy(value, f.Shape) : value);
        }
    }

    object? Copy(object? value, TypeShape shape)
    {
        if (value == null) return null;
        switch (shape.Kind)
        {
            case ShapeKind.SceneReference:
                return map.TryGetValue(value, out var mapped) ? mapped : value;
            case ShapeKind.Nullable:
                return Copy(value, shape.Element!);
            case ShapeKind.Array:
            {
                var source = (Array)value;
                var array = Array.CreateInstance(shape.Element!.Type, source.Length);
                if (!shape.Element.NeedsDeepCopy) Array.Copy(source, array, source.Length);
                else for (int i = 0; i < source.Length; i++) array.SetValue(Copy(source.GetValue(i), shape.Element), i);
                return array;
            }
            case ShapeKind.List:
            {
                var source = (IList)value;
                var list = (IList)Activator.CreateInstance(value.GetType())!;
                bool deep = shape.Element!.NeedsDeepCopy;
                foreach (var item in source) list.Add(deep ? Copy(item, shape.Element) : item);
                return list;
            }
            case ShapeKind.Record:
                return CopyRecord(value);
            default:
                return value;
        }
    }

    object CopyRecord(object value)
    {
        var type = value.GetType();
        if (type.IsValueType)
        {
            // A fresh box of the struct, then its own deep fields.
            object box = RuntimeHelpers.GetObjectValue(value);
            CopyFields(value, box);
            return box;
        }
        if (LoadedAssets.Contains(value)) return value;
        if (map.TryGetValue(value, out var done)) return done;
        var shape = TypeShape.Of(type);
        if (shape.Kind != ShapeKind.Record || !shape.CanCreate) return value;
        object copy = shape.CreateInstance();
        map[value] = copy;
        CopyFields(value, copy);
        if (copy is IDeserialized d) d.OnDeserialized();
        return copy;
    }
}
