using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Bumpfall.Engine;

/// <summary>
/// The engine's JSON form of plain records: one object whose keys are the serialised fields (public
/// fields and [SerializeField] private ones) in declared order, base class first. Reading keeps the
/// parameterless constructor's value for a missing key and ignores keys the record lacks. Floats are
/// written in their shortest form that reads back exactly; NaN and infinities as "NaN", "Infinity",
/// "-Infinity". Enums are written as integers and read from integers or member names. Vectors,
/// quaternions (x, y, z, w) and colours are arrays. Scene references and engine assets are not part
/// of a record and are skipped.
/// </summary>
public static class JsonRecord
{
    const int MaxDepth = 64;

    static readonly JsonWriterOptions compact = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping, SkipValidation = false };
    static readonly JsonWriterOptions indented = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping, Indented = true };

    /// <summary>Writes <paramref name="record"/> as JSON text. Throws <see cref="JsonRecordException"/> for a value it cannot write.</summary>
    public static string ToJson(object record, bool prettyPrint = false)
    {
        ArgumentNullException.ThrowIfNull(record);
        var shape = TypeShape.Of(record.GetType());
        if (!shape.IsData && !shape.IsComponent) throw new JsonRecordException($"{record.GetType().Name} is not a plain record.");
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, prettyPrint ? indented : compact))
        {
            if (shape.IsComponent) WriteFields(w, record, shape, 0);
            else Write(w, record, shape, 0);
        }
        return System.Text.Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    /// <summary>
    /// Reads a new <typeparamref name="T"/> from JSON text; the JSON literal null gives null.
    /// Throws <see cref="JsonRecordException"/> when the text is not JSON or does not fit T.
    /// </summary>
    public static T? FromJson<T>(string json) => (T?)FromJson(json, typeof(T));

    public static object? FromJson(string json, Type type)
    {
        var shape = TypeShape.Of(type);
        if (!shape.IsData) throw new JsonRecordException($"{type.Name} is not a plain record.");
        using var doc = Parse(json);
        var root = doc.RootElement;
        if (root.ValueKind == JsonValueKind.Null) return null;
        if (shape.Kind == ShapeKind.Record && root.ValueKind != JsonValueKind.Object)
            throw new JsonRecordException($"Expected a JSON object for {type.Name}, found {root.ValueKind.ToString().ToLowerInvariant()}.");
        return Guard(() => ValueReader.Records.Read(root, shape, ""));
    }

    /// <summary>Sets the fields of <paramref name="target"/> named in the JSON object; the others keep their values.</summary>
    public static void FromJsonOverwrite(string json, object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        var shape = TypeShape.Of(target.GetType());
        if (shape.Kind != ShapeKind.Record && !shape.IsComponent && !(shape.Kind == ShapeKind.Asset && shape.Fields.Length > 0))
            throw new JsonRecordException($"{target.GetType().Name} is not a plain record.");
        using var doc = Parse(json);
        var root = doc.RootElement;
        if (root.ValueKind == JsonValueKind.Null) return;
        Guard(() =>
        {
            ValueReader.Records.Populate(target, shape, root, "");
            return null;
        });
        if (target is IDeserialized d) d.OnDeserialized();
    }

    /// <summary>
    /// Reads a record field by field: a field whose value does not fit keeps the parameterless
    /// constructor's value and is named in <paramref name="faults"/> ("field: why"); every other
    /// field is read. Throws <see cref="JsonRecordException"/> only when the text is not a JSON object.
    /// Lone surrogate escapes are read as U+FFFD.
    /// </summary>
    public static T FromJsonRepairing<T>(string json, List<string> faults) where T : class, new()
    {
        ArgumentNullException.ThrowIfNull(json);
        var shape = TypeShape.Of(typeof(T));
        if (shape.Kind != ShapeKind.Record) throw new JsonRecordException($"{typeof(T).Name} is not a plain record.");
        using var doc = Parse(JsonText.ReplaceLoneSurrogates(json));
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
            throw new JsonRecordException($"Expected a JSON object for {typeof(T).Name}, found {root.ValueKind.ToString().ToLowerInvariant()}.");
        var target = new T();
        foreach (var p in root.EnumerateObject())
        {
            var field = shape.Field(p.Name);
            if (field == null || !field.Shape.IsData) continue;
            string one = "{" + JsonSerializer.Serialize(p.Name) + ":" + p.Value.GetRawText() + "}";
            object? before = field.Info.GetValue(target);
            try
            {
                FromJsonOverwrite(one, target);
            }
            catch (Exception e) when (e is JsonRecordException or InvalidOperationException or FormatException or OverflowException or ArgumentException)
            {
                field.Info.SetValue(target, before);
                string why = e.Message.StartsWith(p.Name + ":", StringComparison.Ordinal) ? e.Message[(p.Name.Length + 1)..].TrimStart() : e.Message;
                faults.Add($"{p.Name}: {why.TrimEnd('.')}; the default is kept");
            }
        }
        return target;
    }

    static JsonDocument Parse(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        try
        {
            return JsonDocument.Parse(json);
        }
        catch (JsonException e)
        {
            throw new JsonRecordException($"Not JSON (line {(e.LineNumber ?? 0) + 1}, byte {(e.BytePositionInLine ?? 0) + 1}).", e);
        }
    }

    static object? Guard(Func<object?> read)
    {
        try
        {
            return read();
        }
        catch (ContentError e)
        {
            throw new JsonRecordException(e.Describe(), e);
        }
    }

    static void Write(Utf8JsonWriter w, object? value, TypeShape shape, int depth)
    {
        if (value == null)
        {
            w.WriteNullValue();
            return;
        }
        switch (shape.Kind)
        {
            case ShapeKind.Bool:
                w.WriteBooleanValue((bool)value);
                break;
            case ShapeKind.Integer:
                if (value is ulong u) w.WriteNumberValue(u);
                else w.WriteNumberValue(Convert.ToInt64(value, CultureInfo.InvariantCulture));
                break;
            case ShapeKind.Float:
                WriteFloat(w, value);
                break;
            case ShapeKind.String:
                w.WriteStringValue((string)value);
                break;
            case ShapeKind.Enum:
                w.WriteNumberValue(Convert.ToInt64(value, CultureInfo.InvariantCulture));
                break;
            case ShapeKind.Vector2:
            {
                var v = (Vector2)value;
                WriteFloats(w, v.X, v.Y);
                break;
            }
            case ShapeKind.Vector3:
            {
                var v = (Vector3)value;
                WriteFloats(w, v.X, v.Y, v.Z);
                break;
            }
            case ShapeKind.Vector4:
            {
                var v = (Vector4)value;
                WriteFloats(w, v.X, v.Y, v.Z, v.W);
                break;
            }
            case ShapeKind.Quaternion:
            {
                var q = (Quaternion)value;
                WriteFloats(w, q.X, q.Y, q.Z, q.W);
                break;
            }
            case ShapeKind.Color:
            {
                var c = (Color)value;
                WriteFloats(w, c.R, c.G, c.B, c.A);
                break;
            }
            case ShapeKind.Nullable:
                Write(w, value, shape.Element!, depth);
                break;
            case ShapeKind.Array:
            case ShapeKind.List:
                if (depth > MaxDepth) throw new JsonRecordException("Record nesting is too deep (does a record hold itself?).");
                w.WriteStartArray();
                foreach (var item in (IEnumerable)value) Write(w, item, shape.Element!, depth + 1);
                w.WriteEndArray();
                break;
            case ShapeKind.Record:
                WriteFields(w, value, TypeShape.Of(value.GetType()), depth);
                break;
            default:
                throw new JsonRecordException($"A {shape.Type.Name} cannot be written into a record.");
        }
    }

    static void WriteFields(Utf8JsonWriter w, object record, TypeShape shape, int depth)
    {
        if (depth > MaxDepth) throw new JsonRecordException("Record nesting is too deep (does a record hold itself?).");
        w.WriteStartObject();
        foreach (var f in shape.Fields)
        {
            if (!f.Shape.IsData) continue;
            w.WritePropertyName(f.Name);
            Write(w, f.Info.GetValue(record), f.Shape, depth + 1);
        }
        w.WriteEndObject();
    }

    static void WriteFloats(Utf8JsonWriter w, params float[] values)
    {
        w.WriteStartArray();
        foreach (float v in values) WriteFloat(w, v);
        w.WriteEndArray();
    }

    static void WriteFloat(Utf8JsonWriter w, object value)
    {
        switch (value)
        {
            case float f when float.IsFinite(f):
                // "R" is the shortest text that parses back to the same float.
                w.WriteRawValue(f.ToString("R", CultureInfo.InvariantCulture));
                break;
            case double d when double.IsFinite(d):
                w.WriteRawValue(d.ToString("R", CultureInfo.InvariantCulture));
                break;
            case decimal m:
                w.WriteNumberValue(m);
                break;
            default:
                double x = Convert.ToDouble(value, CultureInfo.InvariantCulture);
                w.WriteStringValue(double.IsNaN(x) ? "NaN" : x > 0 ? "Infinity" : "-Infinity");
                break;
        }
    }
}
