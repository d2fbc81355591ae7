/*
 * Read chooses a conversion by the shape's kind and calls itself for nullables, arrays and lists;
 * records go through ReadRecord to Populate, which calls Read for each field. References starting
 * with '#' go to the ITreeResolver, and other asset paths go to Resources. The place string grows
 * on the way down so that an error can point at the exact value. A reader holds only its settings
 * and keeps nothing between calls, so one instance can serve many reads and nested ones.
 */
using System.Collections;
using System.Numerics;
using System.Text.Json;

namespace Bumpfall.Engine;

/// <summary>
/// Turns JSON values into field values by the field's shape. Templates and asset records read
/// strictly (an unknown key is an error) and may name assets by path; plain records ignore
/// unknown keys and hold data only. Faults throw <see cref="ContentError"/> with the place.
/// </summary>
internal sealed class ValueReader
{
    /// <summary>Reader for plain JSON records.</summary>
    public static readonly ValueReader Records = new(strictKeys: false, allowAssets: false, tree: null);

    /// <summary>
    /// Also switches on the number checks in CheckedFloat, so it governs more than unknown keys.
    /// </summary>
    readonly bool strictKeys;
    /// <summary>
    /// When false, Populate skips fields that are not plain data and LoadAsset refuses every path.
    /// </summary>
    readonly bool allowAssets;
    readonly ITreeResolver? tree;

    public ValueReader(bool strictKeys, bool allowAssets, ITreeResolver? tree)
    {
        this.strictKeys = strictKeys;
        this.allowAssets = allowAssets;
        this.tree = tree;
    }

    /// <summary>Sets the fields named by the keys of <paramref name="obj"/>; keys in <paramref name="reserved"/> are left to the caller.</summary>
    public void Populate(object target, TypeShape shape, JsonElement obj, string place, string[]? reserved = null)
    {
        if (obj.ValueKind != JsonValueKind.Object) throw Expected(place, "an object", obj);
        // Only keys present in the JSON are written. Other fields keep the value from the
        // constructor or the cloned template, which is what lets an override list just its
        // changes. If a key appears twice, the later value stays.
        foreach (var p in obj.EnumerateObject())
        {
            // Applies to this object's own keys only; nested records are populated without a
            // reserved list.
            if (reserved != null && Array.IndexOf(reserved, p.Name) >= 0) continue;
            string at = ContentError.Join(place, p.Name);
            var field = shape.Field(p.Name);
            if (field == null)
            {
                if (strictKeys) throw new ContentError(at, $"unknown field '{p.Name}' on {shape.Type.Name}{KnownFields(shape)}");
                continue;
            }
            // Skipped without an error, so in a plain record such a field keeps its current value.
            if (!allowAssets && !field.Shape.IsData) continue;
            field.Info.SetValue(target, Read(p.Value, field.Shape, at));
        }
    }

    /// <summary>Largest magnitude of a vector component in content (positions, sizes): beyond it the physics step overflows.</summary>
    public const double MaxVectorMagnitude = 1e6;

    /// <summary>Largest magnitude of a single number in content (1e9 stands for "never" in some thresholds).</summary>
    public const double MaxNumberMagnitude = 1e12;

    /// <summary>
    /// Content (not stored records, which write non-finite values on purpose) holds only finite
    /// numbers of a sane size: NaN or 1e30 in a position would throw inside the physics on every step.
    /// </summary>
    object CheckedFloat(object value, string place, double limit = MaxNumberMagnitude)
    {
        // Lenient readers let everything through, including the "NaN" and "Infinity" strings that
        // ReadFloat accepts.
        if (!strictKeys) return value;
        // The double is used only for the comparison; the caller gets the original boxed value
        // back, with its type and precision unchanged.
        double v = Convert.ToDouble(value, System.Globalization.CultureInfo.InvariantCulture);
        if (!double.IsFinite(v)) throw new ContentError(place, $"{v} is not a finite number");
        // The limit itself is allowed: with 1e6, 1000000 passes and -1000001 does not.
        if (Math.Abs(v) > limit) throw new ContentError(place, $"{v} is out of range (at most {limit} either way)");
        return value;
    }

    static string KnownFields(TypeShape shape)
    {
        if (shape.Fields.Length == 0) return " (it has no serialised fields)";
        // With more than 24 fields the list is left out of the error message.
        if (shape.Fields.Length > 24) return "";
        var names = new string[shape.Fields.Length];
        for (int i = 0; i < names.Length; i++) names[i] = shape.Fields[i].Name;
        return $" (its fields: {string.Join(", ", names)})";
    }

    /// <summary>
    /// The result is boxed in the field's own type, because reflection puts it straight into the
    /// field or array. Null comes back only for kinds that can hold it; for the others a JSON null
    /// is an error.
    /// </summary>
    public object? Read(JsonElement e, TypeShape shape, string place)
    {
        switch (shape.Kind)
        {
            case ShapeKind.Bool:
                if (e.ValueKind is JsonValueKind.True or JsonValueKind.False) return e.GetBoolean();
                throw Expected(place, "true or false", e);
            case ShapeKind.Integer:
                return ReadInteger(e, shape.Type, place);
            case ShapeKind.Float:
                return CheckedFloat(ReadFloat(e, shape.Type, place), place);
            case ShapeKind.String:
                if (e.ValueKind == JsonValueKind.String) return e.GetString();
                if (e.ValueKind == JsonValueKind.Null) return null;
                throw Expected(place, "a string", e);
            case ShapeKind.Enum:
                return ReadEnum(e, shape.Type, place);
            case ShapeKind.Vector2:
            {
                var f = Floats(e, place, 2, 2);
                return new Vector2(f[0], f[1]);
            }
            case ShapeKind.Vector3:
            {
                var f = Floats(e, place, 3, 3);
                return new Vector3(f[0], f[1], f[2]);
            }
            case ShapeKind.Vector4:
            {
                var f = Floats(e, place, 4, 4);
                return new Vector4(f[0], f[1], f[2], f[3]);
            }
            case ShapeKind.Quaternion:
            {
                // Three numbers are Euler degrees, four are the quaternion itself.
                var f = Floats(e, place, 3, 4);
                // Four numbers are taken in the order x, y, z, w and are not normalised here, so
                // [0, 0, 0, 1] is no rotation.
                return f.Length == 3 ? EngineMath.Euler(f[0], f[1], f[2]) : new Quaternion(f[0], f[1], f[2], f[3]);
            }
            case ShapeKind.Color:
            {
                if (e.ValueKind == JsonValueKind.String)
                {
                    return Color.FromHex(e.GetString()!)
                        ?? throw new ContentError(place, $"'{e.GetString()}' is not a colour (\"#RRGGBB\" or \"#RRGGBBAA\")");
                }
                var f = Floats(e, place, 3, 4);
                // Alpha is optional and defaults to opaque: [1, 0, 0] becomes (1, 0, 0, 1).
                return new Color(f[0], f[1], f[2], f.Length == 4 ? f[3] : 1f);
            }
            case ShapeKind.Nullable:
                // A value that is present is read as the underlying type; its box can be assigned
                // to the nullable field directly.
                return e.ValueKind == JsonValueKind.Null ? null : Read(e, shape.Element!, place);
            case ShapeKind.Array:
            {
                if (e.ValueKind == JsonValueKind.Null) return null;
                if (e.ValueKind != JsonValueKind.Array) throw Expected(place, "an array", e);
                var array = Array.CreateInstance(shape.Element!.Type, e.GetArrayLength());
                int i = 0;
                foreach (var item in e.EnumerateArray())
                {
                    array.SetValue(Read(item, shape.Element, ContentError.Index(place, i)), i);
                    i++;
                }
                return array;
            }
            case ShapeKind.List:
            {
                if (e.ValueKind == JsonValueKind.Null) return null;
                if (e.ValueKind != JsonValueKind.Array) throw Expected(place, "an array", e);
                // Creates the field's own list type and fills it through IList, so the element
                // type need not be known here.
                var list = (IList)shape.CreateInstance();
                int i = 0;
                foreach (var item in e.EnumerateArray()) list.Add(Read(item, shape.Element!, ContentError.Index(place, i++)));
                return list;
            }
            case ShapeKind.Record:
                return ReadRecord(e, shape, place);
            case ShapeKind.SceneReference:
                if (e.ValueKind == JsonValueKind.Null) return null;
                if (e.ValueKind != JsonValueKind.String) throw Expected(place, "a reference (\"#Path/To/Child:Type\") or a template path", e);
                string text = e.GetString()!;
                if (text.StartsWith('#'))
                {
                    if (tree == null) throw new ContentError(place, $"'{text}' points into a tree, but an asset record has none; use a template path");
                    return tree.Resolve(text, shape, place);
                }
                // Loads by the field's type, so a component field receives the component on that
                // template's root. It belongs to the named template, not to the tree being built.
                return LoadAsset(text, shape.Type, place);
            case ShapeKind.Asset:
                if (e.ValueKind == JsonValueKind.Null) return null;
                if (e.ValueKind != JsonValueKind.String) throw Expected(place, $"a resource path to a {shape.Type.Name}", e);
                return LoadAsset(e.GetString()!, shape.Type, place);
            default:
                throw new ContentError(place, $"fields of type {shape.Type.Name} cannot be set from JSON");
        }
    }

    object? ReadRecord(JsonElement e, TypeShape shape, string place)
    {
        // A struct cannot be null, so for one a JSON null falls through to the error below.
        if (e.ValueKind == JsonValueKind.Null && !shape.Type.IsValueType) return null;
        // A string stands for a separate asset file, but only for classes and only where assets
        // are allowed; otherwise it is refused as the wrong kind of value.
        if (e.ValueKind == JsonValueKind.String && allowAssets && !shape.Type.IsValueType) return LoadAsset(e.GetString()!, shape.Type, place);
        if (e.ValueKind != JsonValueKind.Object)
            throw Expected(place, allowAssets && !shape.Type.IsValueType ? $"an object or a resource path to a {shape.Type.Name}" : "an object", e);
        if (!shape.CanCreate) throw new ContentError(place, $"{shape.Type.Name} has no parameterless constructor");
        // Held as object so that a struct stays in one box: SetValue changes that box, whereas an
        // unboxed copy would lose the fields.
        object record = Create(shape, place);
        Populate(record, shape, e, place);
        // Nested records have finished their own call by now, so an outer record sees its inner
        // ones complete.
        if (record is IDeserialized d) d.OnDeserialized();
        return record;
    }

    /// <summary>
    /// Reflection wraps an exception thrown by a constructor; the inner message is taken out and
    /// reported with the JSON place.
    /// </summary>
    public static object Create(TypeShape shape, string place)
    {
        try
        {
            return shape.CreateInstance();
        }
        catch (System.Reflection.TargetInvocationException ex)
        {
            throw new ContentError(place, $"constructing {shape.Type.Name} failed: {ex.InnerException?.Message ?? ex.Message}");
        }
    }

    object LoadAsset(string path, Type type, string place)
    {
        if (!allowAssets) throw new ContentError(place, "plain records cannot name assets");
        // May load and build another file in the middle of this read. A missing asset throws, so a
        // broken path is not left behind as a null field.
        object? asset = Resources.Load(path, type);
        return asset ?? throw new ContentError(place, $"broken reference: no {type.Name} at resource path '{path}'");
    }

    static object ReadInteger(JsonElement e, Type type, string place)
    {
        if (e.ValueKind != JsonValueKind.Number) throw Expected(place, "a whole number", e);
        try
        {
            // Handled apart because values above 9223372036854775807 fit a ulong but not the long
            // used for the other types.
            if (type == typeof(ulong))
            {
                if (e.TryGetUInt64(out ulong u)) return u;
            }
            else if (e.TryGetInt64(out long l))
            {
                // The conversion checks the range: 300 for a byte overflows, is caught below and
                // ends in the same error as 1.5, which is not a whole number.
                return Convert.ChangeType(l, type, System.Globalization.CultureInfo.InvariantCulture);
            }
        }
        catch (OverflowException)
        {
        }
        throw new ContentError(place, $"{e.GetRawText()} is not a whole number that fits a {type.Name}");
    }

    static object ReadFloat(JsonElement e, Type type, string place)
    {
        if (e.ValueKind == JsonValueKind.String)
        {
            // Not-a-number and infinities have no JSON number form; records write them as text.
            double nonFinite = e.GetString() switch
            {
                "NaN" => double.NaN,
                "Infinity" => double.PositiveInfinity,
                "-Infinity" => double.NegativeInfinity,
                _ => throw Expected(place, "a number", e),
            };
            // A decimal has no form for NaN or infinity.
            if (type == typeof(decimal)) throw Expected(place, "a number", e);
            // The cast to object keeps a float boxed as a float. Without it both branches would
            // widen to double, and the box could not be stored in a float field.
            return type == typeof(float) ? (object)(float)nonFinite : nonFinite;
        }
        if (e.ValueKind != JsonValueKind.Number) throw Expected(place, "a number", e);
        // Parsing can succeed with infinity when the number is too large, so 1e39 for a float is
        // caught by the finite check and reported as out of range.
        if (type == typeof(float) && e.TryGetSingle(out float f) && float.IsFinite(f)) return f;
        if (type == typeof(double) && e.TryGetDouble(out double d) && double.IsFinite(d)) return d;
        if (type == typeof(decimal) && e.TryGetDecimal(out decimal m)) return m;
        throw new ContentError(place, $"{e.GetRawText()} is out of range for a {type.Name}");
    }

    static object ReadEnum(JsonElement e, Type type, string place)
    {
        if (e.ValueKind == JsonValueKind.Number)
        {
            // Numbers are not compared with the named members, so combined flag values are
            // accepted.
            if (e.TryGetInt64(out long l)) return Enum.ToObject(type, l);
            throw new ContentError(place, $"{e.GetRawText()} is not a whole number");
        }
        if (e.ValueKind == JsonValueKind.String)
        {
            string s = e.GetString()!;
            // Exact case is tried first, so that when two members differ only in case the exact
            // spelling wins.
            if (Enum.TryParse(type, s, ignoreCase: false, out var v) || Enum.TryParse(type, s, ignoreCase: true, out v)) return v!;
            throw new ContentError(place, $"'{s}' is not a member of {type.Name} ({string.Join(", ", Enum.GetNames(type))})");
        }
        throw Expected(place, $"a member name of {type.Name}", e);
    }

    float[] Floats(JsonElement e, string place, int min, int max)
    {
        string want = min == max ? $"an array of {min} numbers" : $"an array of {min} to {max} numbers";
        if (e.ValueKind != JsonValueKind.Array) throw Expected(place, want, e);
        int n = e.GetArrayLength();
        // Callers that allow a range tell the forms apart by the length of the result.
        if (n < min || n > max) throw new ContentError(place, $"expected {want}, found {n}");
        var result = new float[n];
        int i = 0;
        foreach (var item in e.EnumerateArray())
        {
            // ReadFloat is asked for a float, so the box can be cast back to one. In strict
            // readers the 1e6 limit covers every array read here, colours and quaternions
            // included; 1e7 would pass as a single number but not as an element.
            result[i] = (float)CheckedFloat(ReadFloat(item, typeof(float), ContentError.Index(place, i)), ContentError.Index(place, i), MaxVectorMagnitude);
            i++;
        }
        return result;
    }

    /// <summary>
    /// Returns the error instead of throwing it, so callers write "throw" themselves and the
    /// compiler knows that the path ends there.
    /// </summary>
    public static ContentError Expected(string place, string what, JsonElement found) =>
        new(place, $"expected {what}, found {Describe(found)}");

    static string Describe(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => $"the string \"{Shorten(e.GetString()!)}\"",
        JsonValueKind.Number => $"the number {e.GetRawText()}",
        JsonValueKind.True or JsonValueKind.False => e.GetRawText(),
        JsonValueKind.Null => "null",
        _ => "nothing",
    };

    /// <summary>
    /// Keeps the first 40 characters, so a long string does not flood the log.
    /// </summary>
    static string Shorten(string s) => s.Length <= 40 ? s : s[..40] + "…";
}
