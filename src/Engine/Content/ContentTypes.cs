using System.Reflection;

namespace Bumpfall.Engine;

/// <summary>
/// Finds component and record types by the simple names content uses ("RigidBody", "GameSettings").
/// Only assemblies the host adds are searched, in the order added, and the engine's own last: when two
/// share a name, the earlier assembly wins; within one assembly <see cref="Register(string, Type)"/> settles it.
/// </summary>
public static class ContentTypes
{
    static readonly object gate = new();
    static readonly Dictionary<string, Type> registered = new(StringComparer.Ordinal);
    static readonly Dictionary<string, List<Type>> byName = new(StringComparer.Ordinal);
    static readonly List<Assembly> assemblies = new();
    static bool indexed;

    /// <summary>Makes <paramref name="name"/> mean <paramref name="type"/>, overriding any lookup.</summary>
    public static void Register(string name, Type type)
    {
        lock (gate) registered[name] = type;
    }

    /// <summary>Registers a type under its simple name.</summary>
    public static void Register(Type type) => Register(type.Name, type);

    /// <summary>Lets content name the types of <paramref name="assembly"/>, after those added before it.</summary>
    internal static void AddAssembly(Assembly assembly)
    {
        lock (gate)
        {
            if (assembly == typeof(ContentTypes).Assembly || assemblies.Contains(assembly)) return;
            assemblies.Add(assembly);
            // The engine's types rank last, so everything is indexed again after the new assembly.
            indexed = false;
        }
    }

    /// <summary>
    /// The type named <paramref name="name"/> (simple name, or full name with its namespace), or null
    /// with the reason in <paramref name="error"/>.
    /// </summary>
    internal static Type? Find(string name, out string? error)
    {
        error = null;
        lock (gate)
        {
            if (registered.TryGetValue(name, out var t)) return t;
            Index();
            if (!byName.TryGetValue(name, out var candidates) || candidates.Count == 0)
            {
                error = $"unknown type '{name}'";
                return null;
            }
            // Candidates are in assembly order; the first assembly with the name decides.
            var first = candidates[0].Assembly;
            int inFirst = 0;
            foreach (var c in candidates) if (c.Assembly == first) inFirst++;
            if (inFirst == 1) return candidates[0];
            var names = new List<string>();
            foreach (var c in candidates) if (c.Assembly == first) names.Add(c.FullName ?? c.Name);
            error = $"type name '{name}' is ambiguous ({string.Join(", ", names)}); register one with ContentTypes.Register";
            return null;
        }
    }

    static void Index()
    {
        if (indexed) return;
        byName.Clear();
        foreach (var asm in assemblies) Scan(asm);
        Scan(typeof(ContentTypes).Assembly);
        indexed = true;
    }

    static void Scan(Assembly asm)
    {
        Type[] types;
        try
        {
            types = asm.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            types = Array.FindAll(e.Types, t => t != null)!;
        }
        foreach (var t in types)
        {
            if (t.IsGenericTypeDefinition || t.IsInterface || typeof(Delegate).IsAssignableFrom(t)) continue;
            if (t.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute), false)) continue;
            Add(t.Name, t);
            if (t.FullName != null && t.FullName != t.Name) Add(t.FullName.Replace('+', '.'), t);
        }
    }

    static void Add(string key, Type t)
    {
        if (!byName.TryGetValue(key, out var list)) byName[key] = list = new List<Type>(1);
        list.Add(t);
    }
}
