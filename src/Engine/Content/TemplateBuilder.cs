/*
 * Builds the tree in two passes. Build calls BuildObject, which recurses through "children",
 * clones nested templates, sets placement at once, and creates components while queueing their
 * JSON in pending. Build then walks that queue and has the ValueReader set the fields; for a
 * "#..." reference the reader calls back into Resolve, which searches from root. Both root and
 * pending belong to a single build and are not reset, so each template needs a new instance. The
 * first fault throws a ContentError and ends the build.
 */
using System.Numerics;
using System.Text.Json;

namespace Bumpfall.Engine;

/// <summary>
/// Builds a detached prototype tree from template JSON. Objects, nested templates and components
/// come first; fields are set once the whole tree exists, so references can point anywhere in it.
/// </summary>
internal sealed class TemplateBuilder : ITreeResolver
{
    /// <summary>
    /// Populate passes over these keys because AddComponent handles them; without the entry, the
    /// strict reader would look up "type" as a field name.
    /// </summary>
    static readonly string[] componentReserved = ["type", "enabled"];
    static readonly string[] overrideReserved = ["path", "type", "enabled"];

    readonly string defaultRootName;
    readonly ValueReader reader;
    /// <summary>
    /// Filled in tree order and drained by Build. The JsonElements read from the caller's
    /// JsonDocument, so the document has to stay open until Build returns.
    /// </summary>
    readonly List<(Component Component, JsonElement Json, string Place, string[] Reserved)> pending = new();
    /// <summary>
    /// Assigned only when the first pass is over, so Resolve must not be reached before then.
    /// Placement values read earlier are bools, numbers, vectors and quaternions, which need no
    /// tree.
    /// </summary>
    SceneObject? root;

    public TemplateBuilder(string defaultRootName)
    {
        this.defaultRootName = defaultRootName;
        reader = new ValueReader(strictKeys: true, allowAssets: true, tree: this);
    }

    public SceneObject Build(JsonElement json)
    {
        // The null parent marks the template's root, which takes defaultRootName until a "name"
        // key replaces it.
        root = BuildObject(json, "", null);
        foreach (var (component, element, place, reserved) in pending)
        {
            // The shape comes from the instance, not from the type named in the JSON, so an
            // override can set the fields of the component's actual class.
            reader.Populate(component, TypeShape.Of(component.GetType()), element, place, reserved);
            // Runs straight after this entry's fields are set, when components later in the queue
            // are still unfilled. A component named by two overrides is queued twice: the later
            // entry wins on shared fields, and this call happens for each.
            if (component is IDeserialized d) d.OnDeserialized();
        }
        return root;
    }

    SceneObject BuildObject(JsonElement e, string place, SceneObject? parent)
    {
        if (e.ValueKind != JsonValueKind.Object) throw ValueReader.Expected(place, "an object", e);
        SceneObject o;
        // Looked up ahead of the key loop, because the object must exist before any other key can
        // apply, wherever "template" stands in the JSON.
        if (e.TryGetProperty("template", out var templatePath))
        {
            string at = ContentError.Join(place, "template");
            if (templatePath.ValueKind != JsonValueKind.String) throw ValueReader.Expected(at, "a template path", templatePath);
            string path = templatePath.GetString()!;
            // A nested template that fails to load comes back as null, and that fails the
            // enclosing template as well.
            var prototype = Resources.Load<SceneObject>(path)
                ?? throw new ContentError(at, $"missing nested template '{path}'");
            // The keys and overrides below are applied to a clone, so that this use of the
            // template does not rename or move the loaded prototype itself.
            var cloner = ObjectCloner.Rent();
            o = cloner.Clone(prototype);
            ObjectCloner.Return(cloner);
            // Prefers the path recorded on the prototype, which the loader writes with forward
            // slashes, over the spelling used in this JSON.
            o.templatePath = prototype.templatePath ?? path;
        }
        else
        {
            o = SceneObject.CreateDetached(parent == null ? defaultRootName : "Object");
        }
        // Attached before the keys are read; position, rotation and scale are then set as local
        // values relative to this parent.
        if (parent != null) o.Transform.AttachTo(parent.Transform, keepWorld: false);

        // Keys apply in document order. If "name" and a root override both rename the object, the
        // later one stands.
        foreach (var p in e.EnumerateObject())
        {
            string at = ContentError.Join(place, p.Name);
            switch (p.Name)
            {
                case "template":
                    break;
                case "overrides":
                    if (!e.TryGetProperty("template", out _)) throw new ContentError(at, "only a nested template (\"template\": path) takes overrides");
                    if (p.Value.ValueKind != JsonValueKind.Array) throw ValueReader.Expected(at, "an array of overrides", p.Value);
                    int vi = 0;
                    // Overrides run one by one against the tree as it is by then, so a path must
                    // use any name that an earlier override has given.
                    foreach (var v in p.Value.EnumerateArray()) Override(o, v, ContentError.Index(at, vi++));
                    break;
                case "components":
                    if (p.Value.ValueKind != JsonValueKind.Array) throw ValueReader.Expected(at, "an array of components", p.Value);
                    int ci = 0;
                    foreach (var c in p.Value.EnumerateArray()) AddComponent(o, c, ContentError.Index(at, ci++));
                    break;
                case "children":
                    if (p.Value.ValueKind != JsonValueKind.Array) throw ValueReader.Expected(at, "an array of objects", p.Value);
                    int oi = 0;
                    foreach (var c in p.Value.EnumerateArray()) BuildObject(c, ContentError.Index(at, oi++), o);
                    break;
                default:
                    // False means only that the key is unknown; a known key with a bad value has
                    // already thrown from inside SetPlacement.
                    if (!SetPlacement(o, p, at))
                        throw new ContentError(at, $"unknown key '{p.Name}' (an object takes name, active, position, rotation, scale, components, children, or template with overrides)");
                    break;
            }
        }
        return o;
    }

    /// <summary>
    /// One change to an object of a nested template: {"path": "Child/Grandchild"} picks the object (the
    /// nested root without it); with "type" the entry sets that component's fields, without it the
    /// object's name, active flag, position, rotation or scale.
    /// </summary>
    void Override(SceneObject nested, JsonElement e, string place)
    {
        if (e.ValueKind != JsonValueKind.Object) throw ValueReader.Expected(place, "an override object", e);
        var target = nested.Transform;
        if (e.TryGetProperty("path", out var path))
        {
            string at = ContentError.Join(place, "path");
            if (path.ValueKind != JsonValueKind.String) throw ValueReader.Expected(at, "a child path", path);
            string text = path.GetString()!;
            // An empty path selects the nested root, just as a missing one does.
            if (text.Length > 0)
                target = nested.Transform.Find(text) ?? throw new ContentError(at, $"the nested template '{nested.Name}' has no object '{text}'");
        }
        // Without "type" only placement keys are accepted, so "enabled" on its own is refused as
        // unknown.
        if (!e.TryGetProperty("type", out var typeName))
        {
            foreach (var p in e.EnumerateObject())
            {
                if (p.Name == "path") continue;
                string at = ContentError.Join(place, p.Name);
                if (!SetPlacement(target.SceneObject, p, at))
                    throw new ContentError(at, $"unknown key '{p.Name}' (an override takes path, then type and the component's fields, or name, active, position, rotation, scale)");
            }
            return;
        }
        string typeAt = ContentError.Join(place, "type");
        if (typeName.ValueKind != JsonValueKind.String) throw ValueReader.Expected(typeAt, "a component type name", typeName);
        var type = ContentTypes.Find(typeName.GetString()!, out string? why) ?? throw new ContentError(typeAt, why!);
        string where = target == nested.Transform ? $"the nested template's root '{nested.Name}'" : $"'{target.SceneObject.Name}'";
        // An override changes a component that is already there and does not add one, so a missing
        // component is an error.
        var component = target.SceneObject.GetComponent(type) ?? throw new ContentError(typeAt, $"{where} has no {type.Name} to override");
        if (e.TryGetProperty("enabled", out var enabled) && TypeShape.Of(type).Field("enabled") == null)
            component.Enabled = (bool)reader.Read(enabled, TypeShape.Of(typeof(bool)), ContentError.Join(place, "enabled"))!;
        // Set with the rest of the tree's fields, so references in it resolve against the whole template.
        pending.Add((component, e, place, overrideReserved));
    }

    /// <summary>
    /// Shared by plain objects and overrides. It returns false for a key it does not know, so each
    /// caller can list the keys valid in its own context.
    /// </summary>
    bool SetPlacement(SceneObject o, JsonProperty p, string at)
    {
        switch (p.Name)
        {
            case "name":
                if (p.Value.ValueKind != JsonValueKind.String) throw ValueReader.Expected(at, "a string", p.Value);
                o.Name = p.Value.GetString()!;
                return true;
            case "active":
                o.SetActive((bool)reader.Read(p.Value, TypeShape.Of(typeof(bool)), at)!);
                return true;
            case "position":
                o.Transform.LocalPosition = (Vector3)reader.Read(p.Value, TypeShape.Of(typeof(Vector3)), at)!;
                return true;
            case "rotation":
                o.Transform.LocalRotation = (Quaternion)reader.Read(p.Value, TypeShape.Of(typeof(Quaternion)), at)!;
                return true;
            case "scale":
                // A single number scales evenly: 2 becomes (2, 2, 2). Anything else must be an
                // array of three numbers.
                o.Transform.LocalScale = p.Value.ValueKind == JsonValueKind.Number
                    ? new Vector3((float)reader.Read(p.Value, TypeShape.Of(typeof(float)), at)!)
                    : (Vector3)reader.Read(p.Value, TypeShape.Of(typeof(Vector3)), at)!;
                return true;
            default:
                return false;
        }
    }

    /// <summary>
    /// Creates and attaches the component now but only queues its fields, since a reference in them
    /// may name an object that is not built yet.
    /// </summary>
    void AddComponent(SceneObject o, JsonElement e, string place)
    {
        if (e.ValueKind != JsonValueKind.Object) throw ValueReader.Expected(place, "a component object", e);
        if (!e.TryGetProperty("type", out var typeName) || typeName.ValueKind != JsonValueKind.String)
            throw new ContentError(place, "a component needs \"type\" (its type name)");
        string at = ContentError.Join(place, "type");
        var type = ContentTypes.Find(typeName.GetString()!, out string? why) ?? throw new ContentError(at, why!);
        // The name lookup can also return types that are not components, such as asset records, so
        // this is checked before the cast below.
        if (!typeof(Component).IsAssignableFrom(type)) throw new ContentError(at, $"{type.Name} is not a component type");
        var shape = TypeShape.Of(type);
        if (!shape.CanCreate) throw new ContentError(at, $"{type.Name} cannot be created (abstract or no parameterless constructor)");
        var component = (Component)ValueReader.Create(shape, at);
        // Engine calls are held back because none of the component's JSON fields have been set at
        // this point.
        o.AddComponent(component, runEngineCalls: false);
        if (e.TryGetProperty("enabled", out var enabled) && shape.Field("enabled") == null)
            component.Enabled = (bool)reader.Read(enabled, TypeShape.Of(typeof(bool)), ContentError.Join(place, "enabled"))!;
        pending.Add((component, e, place, componentReserved));
    }

    /// <summary>
    /// Called by ValueReader.Read for scene references that start with '#'. The field's type
    /// decides whether the object, its transform or a component is returned; a reference that
    /// cannot be met throws instead of giving null.
    /// </summary>
    public object Resolve(string reference, TypeShape target, string place)
    {
        // "#Path/To/Child:Type": '#' alone is the root, ":Type" picks a component by type name.
        string body = reference[1..];
        string? typeName = null;
        // The last colon separates the type: "#Door/Handle:Lever" gives "Door/Handle" and "Lever",
        // and "#:Lever" means the Lever on the root. An object name containing a colon therefore
        // needs a ":Type" after it.
        int colon = body.LastIndexOf(':');
        if (colon >= 0)
        {
            typeName = body[(colon + 1)..];
            body = body[..colon];
        }
        // Runs after the first pass, so the path must use the objects' final names, with renames
        // by overrides included.
        var t = body.Length == 0 ? root!.Transform : root!.Transform.Find(body);
        if (t == null) throw new ContentError(place, $"broken reference '{reference}': the template has no object '{body}'");
        var o = t.SceneObject;
        Type want = target.Type;
        if (typeName != null)
        {
            var type = ContentTypes.Find(typeName, out string? why) ?? throw new ContentError(place, $"broken reference '{reference}': {why}");
            // A named component must exist even if the field wants only the object or its
            // transform.
            var c = o.GetComponent(type) ?? throw new ContentError(place, $"broken reference '{reference}': '{Describe(body)}' has no {typeName}");
            if (want == typeof(SceneObject)) return o;
            if (want == typeof(Transform)) return t;
            if (!want.IsInstanceOfType(c)) throw new ContentError(place, $"broken reference '{reference}': a {typeName} is not a {want.Name}");
            return c;
        }
        if (want == typeof(SceneObject)) return o;
        if (want == typeof(Transform)) return t;
        // With no ":Type" the field's own type selects the component.
        return o.GetComponent(want) ?? throw new ContentError(place, $"broken reference '{reference}': '{Describe(body)}' has no {want.Name}");
    }

    static string Describe(string body) => body.Length == 0 ? "the root" : body;
}
