using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Bumpfall.TestSupport;

/// <summary>
/// Every mutable static field of an assembly (auto-property backing fields included), each as a
/// comparable text: values as they print, collections by count, other objects by whether there is one.
/// </summary>
public static class StaticState
{
    public static SortedDictionary<string, string> Of(params Assembly[] assemblies)
    {
        var state = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var asm in assemblies)
        {
            foreach (var type in asm.GetTypes())
            {
                if (type.IsGenericTypeDefinition || type.IsDefined(typeof(CompilerGeneratedAttribute), false)) continue;
                foreach (var f in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (f.IsLiteral || f.IsInitOnly && !IsContainer(f.FieldType)) continue;
                    object? value = f.GetValue(null);
                    // A collection made on first use reads as empty before it is made.
                    state[$"{type.FullName}.{f.Name}"] = value == null && IsContainer(f.FieldType) ? "count 0" : Describe(value);
                }
            }
        }
        return state;
    }

    static bool IsContainer(Type t) => typeof(ICollection).IsAssignableFrom(t) || t.IsArray
        || t.GetInterfaces().Any(i => i.IsGenericType && i.GetGenericTypeDefinition() == typeof(IReadOnlyCollection<>));

    static string Describe(object? value) => value switch
    {
        null => "null",
        string s => "\"" + s + "\"",
        Array a when a.Rank == 1 && a.GetType().GetElementType() is { IsValueType: true } => "array of " + a.Length + " = " + Sum(a),
        Array a => "array of " + a.Length + ", " + a.Cast<object?>().Count(o => o != null) + " set",
        ICollection c => "count " + c.Count,
        Delegate d => "handlers " + d.GetInvocationList().Length,
        _ when value.GetType().IsPrimitive || value.GetType().IsEnum || value.GetType().IsValueType && value.GetType().Namespace?.StartsWith("System", StringComparison.Ordinal) == true => value.ToString() ?? "",
        _ when value.GetType().IsValueType => value.ToString() ?? "",
        _ => value.GetType().GetProperty("Count")?.GetValue(value) is int n ? "count " + n : "an object",
    };

    // Cleared arrays (input states) read as all default: count what is set.
    static string Sum(Array a)
    {
        int set = 0;
        var zero = Activator.CreateInstance(a.GetType().GetElementType()!);
        foreach (var o in a) if (!Equals(o, zero)) set++;
        return set + " set";
    }
}
