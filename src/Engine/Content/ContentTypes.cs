using System.Reflection;

namespace Bumpfall.Engine;

/// <summary>
/// Finds component and record types by the simple names content uses ("RigidBody", "GameSettings").
/// Types are looked up across the loaded assemblies; when two share a name, the one in the game's
/// or the engine's namespaces wins (the game's first, then the framework's, then the engine's), and <see cref="Register(string, Type)"/> settles the rest.
/// </summary>
public static class ContentTypes
{
    static readonly object gate = new();
    static readonly Dictionary<string, Type> registered = new(StringComparer.Ordinal);
    static readonly Dictionary<string, List<Type>> byName = new(StringComparer.Ordinal);
    static readonly HashSet<Assembly> scanned = new();
    static readonly string[] preferredNamespaces = ["", "Ortelo", "Ortelo.HyperCasual", "Bumpfall.Engine"];

    /// <summary>Makes <paramref name="name"/> mean <paramref name="type"/>, overriding any lookup.</summary>
    public static void Register(string name, Type type)
    {
        lock (gate) registered[name] = type;
    }

    /// <summary>Registers a type under its simple name.</summary>
    public static void Register(Type type) => Register(type.Name, type);

    /// <summary>
    /// The type named <paramref name="name"/> (simple name, or full name with its namespace), or null
    /// with the reason in <paramref name="error"/>.
    /// </summary>
    public static Type? Find(string name, out string? error)
    {
        error = null;
        lock (gate)
        {
            if (registered.TryGetValue(name, out var t)) return t;
            ScanNewAssemblies();
            if (!byName.ContainsKey(name) && LoadReferencedAssemblies()) ScanNewAssemblies();
            if (!byName.TryGetValue(name, out var candidates) || candidates.Count == 0)
            {
                error = $"unknown type '{name}'";
                return null;
            }
            if (candidates.Count == 1) return candidates[0];
            // The earliest preferred namespace wins: the game over its framework over the engine.
            Type? preferred = null;
            int preferredCount = 0;
            int bestRank = int.MaxValue;
            foreach (var c in candidates)
            {
                int rank = Array.IndexOf(preferredNamespaces, c.Namespace ?? "");
                if (rank < 0 || rank > bestRank) continue;
                if (rank < bestRank)
                {
                    bestRank = rank;
                    preferredCount = 0;
                }
                preferred = c;
                preferredCount++;
            }
            if (preferredCount == 1) return preferred;
            var names = new List<string>();
            foreach (var c in candidates) names.Add(c.FullName ?? c.Name);
            error = $"type name '{name}' is ambiguous ({string.Join(", ", names)}); register one with ContentTypes.Register";
            return null;
        }
    }

    static bool referencesLoaded;

    /// <summary>
    /// Game assemblies the program references may not be loaded yet when content first names one of
    /// their types; load them once.
    /// </summary>
    static bool LoadReferencedAssemblies()
    {
        if (referencesLoaded) return false;
        referencesLoaded = true;
        var entry = Assembly.GetEntryAssembly();
        if (entry == null) return false;
        bool any = false;
        foreach (var name in entry.GetReferencedAssemblies())
        {
            if (IsFrameworkAssembly(name.Name ?? "")) continue;
            try
            {
                Assembly.Load(name);
                any = true;
            }
            catch (Exception e) when (e is FileNotFoundException or FileLoadException or BadImageFormatException)
            {
            }
        }
        return any;
    }

    static void ScanNewAssemblies()
    {
        foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (scanned.Contains(asm)) continue;
            scanned.Add(asm);
            if (asm.IsDynamic || IsFrameworkAssembly(asm.GetName().Name ?? "")) continue;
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
    }

    static void Add(string key, Type t)
    {
        if (!byName.TryGetValue(key, out var list)) byName[key] = list = new List<Type>(1);
        list.Add(t);
    }

    /// <summary>Runtime and third-party libraries: their types are never content types.</summary>
    internal static bool IsFrameworkAssembly(string name) =>
        name.StartsWith("System", StringComparison.Ordinal) || name.StartsWith("Microsoft", StringComparison.Ordinal)
        || name is "mscorlib" or "netstandard" || name.StartsWith("xunit", StringComparison.Ordinal)
        || name.StartsWith("Jitter2", StringComparison.Ordinal) || name.StartsWith("Raylib", StringComparison.Ordinal)
        || name.StartsWith("testhost", StringComparison.Ordinal) || name.StartsWith("Newtonsoft", StringComparison.Ordinal);
}
