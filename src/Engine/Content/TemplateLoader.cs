/*
 * Load checks the file's size, parses it, limits its arrays and strings, and then chooses a route
 * by the "$type" key and the requested type. A record asked for as object, or a template asked for
 * as SceneObject, is built here; any other request goes back through Resources for that basic
 * form, and Pick takes the wanted view from it. Build hands templates to TemplateBuilder and
 * records to BuildRecord, and turns their exceptions into a log entry and null. A per-thread list
 * of paths under construction stops templates that contain themselves.
 */
using System.Text.Json;

namespace Bumpfall.Engine;

/// <summary>
/// The ".json" resource loader: scene-object templates (detached prototypes) and asset records
/// ("$type"). Every fault is logged with the file and the place in it, and the load is a miss.
/// </summary>
internal static class TemplateLoader
{
    static readonly JsonDocumentOptions options = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };
    static readonly string[] recordReserved = ["$type"];

    // Far above anything the game ships (21 children, 8 components, 99-character strings): a file
    // past these is a mistake, and building it could stall the game for minutes.
    public const long MaxFileBytes = 4 * 1024 * 1024;
    public const int MaxChildren = 256;
    public const int MaxComponents = 64;
    public const int MaxArrayItems = 1024;
    public const int MaxStringLength = 4096;

    // Paths being built on this thread, to refuse templates that nest themselves.
    [ThreadStatic] static List<string>? building;

    public static object? Load(string fullPath, string resourcePath, Type requested)
    {
        string file = Resources.RelativeToRoot(fullPath);
        JsonDocument doc;
        try
        {
            // The size is taken before reading, so an oversized file is never loaded into memory.
            // A missing file throws here and ends in the IOException handler.
            long size = new FileInfo(fullPath).Length;
            if (size > MaxFileBytes)
            {
                Log.Error($"{file}: {size} bytes; a content file takes at most {MaxFileBytes}");
                return null;
            }
            doc = JsonDocument.Parse(File.ReadAllBytes(fullPath), options);
        }
        catch (JsonException e)
        {
            Log.Error($"{file}: line {(e.LineNumber ?? 0) + 1}: malformed JSON: {Trim(e.Message)}");
            return null;
        }
        catch (IOException e)
        {
            Log.Error($"{file}: could not be read: {e.Message}");
            return null;
        }
        // The build has to finish inside this block, because every JsonElement depends on the open
        // document.
        using (doc)
        {
            var json = doc.RootElement;
            if (json.ValueKind != JsonValueKind.Object)
            {
                Log.Error($"{file}: expected a template or an asset record (a JSON object)");
                return null;
            }
            try
            {
                // Runs before anything is created, so a file over the limits leaves no half-built
                // objects.
                CheckSizes(json, "", "");
            }
            catch (ContentError e)
            {
                Log.Error($"{file}: {e.Describe()}");
                return null;
            }
            bool isRecord = json.TryGetProperty("$type", out _);
            // Every requested type leads to the same basic request, so different views come from
            // one asset. Asking for a template's Transform loads the SceneObject first and then
            // picks its transform; asking for a SceneObject from a record file ends in Pick's
            // error.
            if (isRecord) return requested == typeof(object) ? Build(file, resourcePath, json, isRecord) : Pick(Resources.Load(resourcePath, typeof(object)), file, requested);
            if (requested == typeof(SceneObject)) return Build(file, resourcePath, json, isRecord);
            return Pick(Resources.Load<SceneObject>(resourcePath), file, requested);
        }
    }

    /// <summary>The asked-for view of the one cached asset: a template's root component or transform, or a record of the right type.</summary>
    static object? Pick(object? asset, string file, Type requested)
    {
        // No second message is needed here: Build logs the reason when it fails.
        if (asset == null) return null;
        if (requested.IsInstanceOfType(asset)) return asset;
        if (asset is SceneObject prototype)
        {
            if (requested == typeof(Transform)) return prototype.Transform;
            // Interfaces are allowed because a component may implement one. Only the template's
            // root is searched, not its children.
            if (typeof(Component).IsAssignableFrom(requested) || requested.IsInterface)
            {
                var c = prototype.GetComponent(requested);
                if (c == null) Log.Error($"{file}: the template's root '{prototype.Name}' has no {requested.Name}");
                return c;
            }
            Log.Error($"{file}: is a template, not a {requested.Name}");
            return null;
        }
        Log.Error($"{file}: is a {asset.GetType().Name} record, not a {requested.Name}");
        return null;
    }

    static object? Build(string file, string resourcePath, JsonElement json, bool isRecord)
    {
        // Slashes are unified so that "a\b" and "a/b" count as one path in the containment check
        // and in templatePath.
        string key = resourcePath.Replace('\\', '/');
        // A thread-static field starts as null on each thread, so the list is created on first
        // use.
        building ??= new List<string>();
        // If A nests B and B nests A, the list holds A and B when A comes round again, and the log
        // shows A → B → A. The null returned makes B fail, and then A. Returning before the Add
        // keeps the outer entry in place.
        if (building.Contains(key))
        {
            Log.Error($"{file}: '{key}' contains itself ({string.Join(" → ", building)} → {key})");
            return null;
        }
        building.Add(key);
        try
        {
            object asset = isRecord ? BuildRecord(json) : new TemplateBuilder(LastSegment(key)).Build(json);
            // Replaces the path that the builder copied when the root is itself a nested template,
            // so the prototype carries the path it was loaded from.
            if (asset is SceneObject built) built.templatePath = key;
            LoadedAssets.Mark(asset);
            return asset;
        }
        catch (ContentError e)
        {
            Log.Error($"{file}: {e.Describe()}");
            return null;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Reached by exceptions that carry no JSON place, for example one thrown by an
            // OnDeserialized method. Running out of memory is left to propagate.
            Log.Error($"{file}: {e.GetType().Name}: {e.Message}");
            return null;
        }
        finally
        {
            // The list works as a stack: nested builds have removed their own entries by now, so
            // the last one belongs to this call.
            building.RemoveAt(building.Count - 1);
        }
    }

    static object BuildRecord(JsonElement json)
    {
        var typeName = json.GetProperty("$type");
        if (typeName.ValueKind != JsonValueKind.String) throw ValueReader.Expected("$type", "a type name", typeName);
        var type = ContentTypes.Find(typeName.GetString()!, out string? why) ?? throw new ContentError("$type", why!);
        if (typeof(Component).IsAssignableFrom(type) || type == typeof(SceneObject))
            throw new ContentError("$type", $"{type.Name} is a component; put it in a template's \"components\"");
        var shape = TypeShape.Of(type);
        // A record must be a class that can be created and is filled field by field; structs,
        // enums, numbers and lists are refused.
        if (!shape.CanCreate || type.IsValueType || shape.Kind is not (ShapeKind.Record or ShapeKind.Asset))
            throw new ContentError("$type", $"{type.Name} cannot be an asset record");
        object record = ValueReader.Create(shape, "$type");
        // There is no tree, so a "#..." reference inside a record is an error, while resource
        // paths still work.
        new ValueReader(strictKeys: true, allowAssets: true, tree: null).Populate(record, shape, json, "", recordReserved);
        if (record is IDeserialized d) d.OnDeserialized();
        return record;
    }

    /// <summary>Refuses arrays and strings past the limits, at their JSON path.</summary>
    static void CheckSizes(JsonElement e, string place, string key)
    {
        // Walks the whole document. The key parameter carries the property name down to its value,
        // so that an array's limit can depend on what it is called.
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
                foreach (var p in e.EnumerateObject())
                {
                    // Reported at the enclosing object's place, which keeps the overlong key out
                    // of the message.
                    if (p.Name.Length > MaxStringLength) throw new ContentError(place, $"a key of {p.Name.Length} characters; at most {MaxStringLength}");
                    CheckSizes(p.Value, ContentError.Join(place, p.Name), p.Name);
                }
                break;
            case JsonValueKind.Array:
                int n = e.GetArrayLength();
                // Goes by name alone, at any depth. Array items are visited with an empty key, so
                // an array directly inside "children" gets the general limit of 1024. The limits
                // are inclusive: 256 children pass and 257 do not.
                int max = key switch { "children" => MaxChildren, "components" => MaxComponents, _ => MaxArrayItems };
                if (n > max) throw new ContentError(place, $"{n} items; at most {max}");
                int i = 0;
                foreach (var item in e.EnumerateArray()) CheckSizes(item, ContentError.Index(place, i++), "");
                break;
            case JsonValueKind.String:
                int length = e.GetString()!.Length;
                if (length > MaxStringLength) throw new ContentError(place, $"a string of {length} characters; at most {MaxStringLength}");
                break;
        }
    }

    static string LastSegment(string path)
    {
        // "props/crate" gives "crate", which becomes the root's default name; a path without a
        // slash is used whole. The key already has forward slashes only.
        int slash = path.LastIndexOf('/');
        return slash < 0 ? path : path[(slash + 1)..];
    }

    static string Trim(string message)
    {
        // System.Text.Json appends its own position; the line is already in front.
        int cut = message.IndexOf(" Path: ", StringComparison.Ordinal);
        // Used when the message has no path part. "Bad token. Path: $.a | LineNumber: 4" is cut to
        // "Bad token." by the first search.
        if (cut < 0) cut = message.IndexOf(" LineNumber: ", StringComparison.Ordinal);
        return cut < 0 ? message : message[..cut];
    }
}
