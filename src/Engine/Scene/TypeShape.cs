using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Numerics;
using System.Reflection;

namespace Bumpfall.Engine;

/// <summary>
/// What a type looks like to content loading, records and instantiation: its kind, its element
/// type, and (for records and components) its serialised fields in declared order, base class first.
/// Worked out once per type.
/// </summary>
internal sealed class TypeShape
{
    static readonly ConcurrentDictionary<Type, TypeShape> cache = new();
    static readonly object buildGate = new();

    SerializedField[] fields = [];
    Dictionary<string, SerializedField> byName = new(StringComparer.Ordinal);

    TypeShape(Type type, ShapeKind kind, TypeShape? element)
    {
        Type = type;
        Kind = kind;
        Element = element;
    }

    public Type Type { get; }

    public ShapeKind Kind { get; }

    /// <summary>Element of an array or list, or the underlying type of a nullable.</summary>
    public TypeShape? Element { get; }

    /// <summary>Serialised fields of a record or component, declared order, base class first.</summary>
    public SerializedField[] Fields => fields;

    /// <summary>Whether copying a value of this shape needs more than an assignment.</summary>
    public bool NeedsDeepCopy { get; private set; }

    public bool IsComponent => typeof(Component).IsAssignableFrom(Type);

    /// <summary>Plain data that a JSON record holds (no scene references, no engine assets).</summary>
    public bool IsData { get; private set; }

    /// <summary>Whether the type can be made empty and filled in from JSON.</summary>
    public bool CanCreate => !Type.IsAbstract && (Type.IsValueType
        || Type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) != null);

    public SerializedField? Field(string name) => byName.GetValueOrDefault(name);

    public static TypeShape Of(Type type)
    {
        if (cache.TryGetValue(type, out var shape)) return shape;
        // Recursive records (a record holding a list of itself) need the half-built shape in the
        // cache while their fields are worked out, so building is serialised.
        lock (buildGate) return Build(type);
    }

    static TypeShape Build(Type type)
    {
        if (cache.TryGetValue(type, out var existing)) return existing;
        TypeShape? element = null;
        ShapeKind kind = Classify(type, ref element);
        var shape = new TypeShape(type, kind, element);
        cache[type] = shape;
        if (kind == ShapeKind.Record || shape.IsComponent || kind == ShapeKind.Asset && shape.CanCreate) shape.CollectFields();
        shape.NeedsDeepCopy = kind switch
        {
            ShapeKind.Array or ShapeKind.List or ShapeKind.SceneReference => true,
            ShapeKind.Record => !type.IsValueType || HasDeepField(shape),
            ShapeKind.Nullable => element!.NeedsDeepCopy,
            _ => false,
        };
        shape.IsData = kind switch
        {
            ShapeKind.SceneReference or ShapeKind.Asset or ShapeKind.Unsupported => false,
            ShapeKind.Array or ShapeKind.List or ShapeKind.Nullable => element!.IsData,
            _ => true,
        };
        return shape;
    }

    static bool HasDeepField(TypeShape s)
    {
        foreach (var f in s.fields)
        {
            // A struct holding itself indirectly is a class path; treat unknown as deep.
            if (f.Shape == s || f.Shape.NeedsDeepCopy || f.Shape.Kind == ShapeKind.Record) return true;
        }
        return false;
    }

    static ShapeKind Classify(Type type, ref TypeShape? element)
    {
        if (type == typeof(bool)) return ShapeKind.Bool;
        if (type == typeof(int) || type == typeof(long) || type == typeof(short) || type == typeof(byte)
            || type == typeof(uint) || type == typeof(ulong) || type == typeof(ushort) || type == typeof(sbyte))
            return ShapeKind.Integer;
        if (type == typeof(float) || type == typeof(double) || type == typeof(decimal)) return ShapeKind.Float;
        if (type == typeof(string)) return ShapeKind.String;
        if (type.IsEnum) return ShapeKind.Enum;
        if (type == typeof(Vector2)) return ShapeKind.Vector2;
        if (type == typeof(Vector3)) return ShapeKind.Vector3;
        if (type == typeof(Vector4)) return ShapeKind.Vector4;
        if (type == typeof(Quaternion)) return ShapeKind.Quaternion;
        if (type == typeof(Color)) return ShapeKind.Color;
        if (Nullable.GetUnderlyingType(type) is { } under)
        {
            element = Build(under);
            return ShapeKind.Nullable;
        }
        if (type.IsArray)
        {
            if (type.GetArrayRank() != 1) return ShapeKind.Unsupported;
            element = Build(type.GetElementType()!);
            return ShapeKind.Array;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            element = Build(type.GetGenericArguments()[0]);
            return ShapeKind.List;
        }
        if (typeof(Component).IsAssignableFrom(type) || type == typeof(SceneObject) || type == typeof(Transform))
            return ShapeKind.SceneReference;
        if (type.IsPointer || type.IsByRef || typeof(Delegate).IsAssignableFrom(type) || type.IsInterface
            || type.IsGenericTypeDefinition || type == typeof(object) || type == typeof(Type)
            || typeof(System.Collections.IEnumerable).IsAssignableFrom(type))
            return ShapeKind.Unsupported;
        // Library types (DateTime, StringBuilder, physics and window handles) are run-time state, not content.
        if (type.IsPrimitive || IsFrameworkAssembly(type.Assembly.GetName().Name ?? "")) return ShapeKind.Unsupported;
        if (type.IsValueType) return ShapeKind.Record;
        // Engine classes (meshes, materials, clips, images...) are assets; so is anything that
        // cannot be made empty and filled in.
        if (type.Assembly == typeof(TypeShape).Assembly || type.IsAbstract
            || type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) == null)
            return ShapeKind.Asset;
        return ShapeKind.Record;
    }

    void CollectFields()
    {
        var chain = new List<Type>();
        for (var t = Type; t != null && t != typeof(object) && t != typeof(Component) && t != typeof(ValueType); t = t.BaseType)
            chain.Add(t);
        chain.Reverse();
        var list = new List<SerializedField>();
        foreach (var t in chain)
        {
            // Declared order: reflection returns fields in metadata order, which is source order.
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (!IsSerialised(f)) continue;
                var fieldShape = Build(f.FieldType);
                if (fieldShape.Kind == ShapeKind.Unsupported) continue;
                if (byName.ContainsKey(f.Name)) continue; // a hidden base field keeps its place
                var sf = new SerializedField(f, fieldShape);
                list.Add(sf);
                byName[f.Name] = sf;
            }
        }
        fields = list.ToArray();
    }

    static bool IsSerialised(FieldInfo f)
    {
        if (f.IsInitOnly || f.IsLiteral || f.IsStatic) return false;
        if (f.IsDefined(typeof(NonSerializedFieldAttribute), false) || f.IsDefined(typeof(NonSerializedAttribute), false)) return false;
        if (f.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute), false)) return false;
        return f.IsPublic || f.IsDefined(typeof(SerializeFieldAttribute), false);
    }

    Action<object, object>? plainCopier;
    SerializedField[]? deepFields;

    /// <summary>
    /// Assigns every field that needs no deep copy from one instance of a class to another, as
    /// compiled code: reflection would box each value-type field, and a level restart copies thousands.
    /// </summary>
    public Action<object, object> PlainCopier
    {
        get
        {
            if (Volatile.Read(ref plainCopier) == null) BuildCopier();
            return plainCopier!;
        }
    }

    /// <summary>The fields <see cref="PlainCopier"/> leaves out, declared order.</summary>
    public SerializedField[] DeepFields
    {
        get
        {
            if (Volatile.Read(ref plainCopier) == null) BuildCopier();
            return deepFields!;
        }
    }

    void BuildCopier()
    {
        if (Type.IsValueType) throw new InvalidOperationException($"{Type} is a struct; its copies go through a box.");
        var from = Expression.Parameter(typeof(object), "from");
        var to = Expression.Parameter(typeof(object), "to");
        var source = Expression.Variable(Type, "source");
        var target = Expression.Variable(Type, "target");
        var body = new List<Expression>
        {
            Expression.Assign(source, Expression.Convert(from, Type)),
            Expression.Assign(target, Expression.Convert(to, Type)),
        };
        var deep = new List<SerializedField>();
        foreach (var f in fields)
        {
            if (f.Shape.NeedsDeepCopy) deep.Add(f);
            else body.Add(Expression.Assign(Expression.Field(target, f.Info), Expression.Field(source, f.Info)));
        }
        body.Add(Expression.Empty());
        var copier = Expression.Lambda<Action<object, object>>(Expression.Block([source, target], body), from, to).Compile();
        // Two threads may build it at once; either result is the same.
        deepFields = deep.ToArray();
        Volatile.Write(ref plainCopier, copier);
    }

    /// <summary>Makes an empty instance through the parameterless constructor (public or not).</summary>
    public object CreateInstance() => Activator.CreateInstance(Type, nonPublic: true)!;

    public override string ToString() => $"{Type.Name} ({Kind})";

    /// <summary>Runtime and third-party libraries: their types are values to copy as they are, never shapes of ours.</summary>
    static bool IsFrameworkAssembly(string name) =>
        name.StartsWith("System", StringComparison.Ordinal) || name.StartsWith("Microsoft", StringComparison.Ordinal)
        || name is "mscorlib" or "netstandard" || name.StartsWith("xunit", StringComparison.Ordinal)
        || name.StartsWith("Jitter2", StringComparison.Ordinal) || name.StartsWith("Raylib", StringComparison.Ordinal)
        || name.StartsWith("testhost", StringComparison.Ordinal) || name.StartsWith("Newtonsoft", StringComparison.Ordinal);
}
