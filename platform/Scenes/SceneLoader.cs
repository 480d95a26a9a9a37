/*
 * Turns one JSON file into objects in two passes, with one loader instance per file. The entry
 * points parse the text, then BuildObject walks the tree, makes objects and components, and notes
 * their ids and their unread field data. Only when the whole tree stands does FillPendingFields
 * convert that data, so a reference may name something defined further down. Asset files skip the
 * tree and go straight to ConvertValue. The "where" text passed along grows into the path of the
 * field being read, and Fail puts it in the exception.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;
using Warline.Platform.Core;

namespace Warline.Platform.Scenes;

/// <summary>
/// Reads scene and template files (JSON; see docs/scene-format.md) into detached object trees. Every fault names
/// the file and the field.
/// </summary>
public sealed class SceneLoader
{
    /// <summary>
    /// BuildObject refuses any key not listed here, so a misspelt key fails the load instead of
    /// being ignored. A new key needs an entry here as well as the code that reads it.
    /// </summary>
    static readonly HashSet<string> ObjectKeys = new(StringComparer.Ordinal)
    {
        "id", "name", "tag", "active", "survivesLoad", "layer", "position", "rotation", "scale", "components", "children", "template", "overrides",
    };

    readonly ContentRoot content;
    readonly string file;
    /// <summary>
    /// Holds explicit ids and, for objects without one, their names. Objects that came inside a
    /// template are not entered unless an override gives them an id.
    /// </summary>
    readonly Dictionary<string, GameObject> ids = new(StringComparer.Ordinal);
    /// <summary>
    /// Kept apart from the object ids, so a component and an object may share an id; ResolveRef
    /// looks here first.
    /// </summary>
    readonly Dictionary<string, Component> componentIds = new(StringComparer.Ordinal);
    /// <summary>
    /// Filled by AddComponent in the order the components are met, and worked through in that
    /// order, so when two entries set the same field of one component the later one wins.
    /// </summary>
    readonly List<(Component component, JsonObject data, string where)> pendingFields = new();

    SceneLoader(ContentRoot content, string resourcePath)
    {
        this.content = content;
        // Used only to name the file in faults; reading goes by the path without the extension.
        file = resourcePath + ".json";
    }

    // ---- Entry points ------------------------------------------------------------------------------

    internal static List<GameObject> LoadSceneFile(ContentRoot content, string resourcePath)
    {
        var loader = new SceneLoader(content, resourcePath);
        // A file holding just null, an array or a bare value gives null from the cast and fails
        // here too.
        var root = loader.Parse(content, resourcePath) as JsonObject ?? throw loader.Fail("(file)", "the top level must be an object with \"objects\"");
        foreach (var (k, _) in root)
            if (k != "objects" && k != "name" && k != "comment")
                throw loader.Fail(k, "unknown key at the top level");
        if (root["objects"] is not JsonArray objects) throw loader.Fail("objects", "must be an array of objects");
        var roots = new List<GameObject>();
        for (int i = 0; i < objects.Count; i++)
            roots.Add(loader.BuildObject(objects[i] as JsonObject ?? throw loader.Fail($"objects[{i}]", "must be an object"), null, $"objects[{i}]"));
        // Must wait until every root is built: a field in objects[0] may refer to an id defined in
        // objects[3].
        loader.FillPendingFields();
        return roots;
    }

    internal static GameObject LoadTemplateFile(ContentRoot content, string resourcePath)
    {
        var loader = new SceneLoader(content, resourcePath);
        var root = loader.Parse(content, resourcePath) as JsonObject ?? throw loader.Fail("(file)", "a template must be one object");
        // The parent is null because a template stands alone until it is cloned; its references
        // can only reach ids defined in its own file.
        var go = loader.BuildObject(root, null, "(root)");
        loader.FillPendingFields();
        return go;
    }

    internal static object LoadAssetFile(ContentRoot content, string resourcePath, Type type)
    {
        var loader = new SceneLoader(content, resourcePath);
        var node = loader.Parse(content, resourcePath);
        // Null passes through ConvertValue for reference types, so the root needs this check of
        // its own.
        var asset = loader.ConvertValue(node, type, "(root)") ?? throw loader.Fail("(root)", "an asset cannot be null");
        // Runs after all the fields are filled, since the asset judges its finished data.
        if (asset is ICheckedAsset checkedAsset && checkedAsset.FirstProblem() is { } problem) throw loader.Fail(problem.field, problem.message);
        return asset;
    }

    JsonNode? Parse(ContentRoot c, string resourcePath)
    {
        string text;
        try { text = c.ReadText(resourcePath); }
        catch (FileNotFoundException ex) { throw Fail("(file)", ex.Message); }
        try
        {
            var node = JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            // Done before anything reads the tree, so that later lookups such as data["name"]
            // cannot meet a duplicate key and throw an exception that lacks the file and the path.
            CheckKeys(node, "(root)");
            return node;
        }
        catch (JsonException ex)
        {
            throw Fail($"line {ex.LineNumber + 1}", "is not valid JSON: " + ex.Message, ex);
        }
    }

    // An object's keys are only indexed when first read, and a key given twice throws then; find it here, by path.
    void CheckKeys(JsonNode? node, string where)
    {
        switch (node)
        {
            case JsonObject obj:
                foreach (var (key, value) in Entries(obj, where)) CheckKeys(value, $"{where}.{key}");
                break;
            case JsonArray arr:
                for (int i = 0; i < arr.Count; i++) CheckKeys(arr[i], $"{where}[{i}]");
                break;
        }
    }

    List<KeyValuePair<string, JsonNode?>> Entries(JsonObject obj, string where)
    {
        var list = new List<KeyValuePair<string, JsonNode?>>();
        try
        {
            // Enumerating makes the object index its keys, which is the moment a duplicate throws.
            // The pairs are gathered first so that the catch covers this step only and not the
            // checks made on the values.
            foreach (var kv in obj) list.Add(kv);
        }
        catch (ArgumentException ex)
        {
            throw Fail(where, "has a key given twice: " + ex.Message, ex);
        }
        return list;
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write "?? throw Fail(...)"
    /// inside an expression.
    /// </summary>
    SceneFormatException Fail(string field, string message, Exception? inner = null) => new(file, field, message, inner);

    // ---- Objects -----------------------------------------------------------------------------------

    GameObject BuildObject(JsonObject data, Transform? parent, string where)
    {
        foreach (var (k, _) in data)
            if (!ObjectKeys.Contains(k)) throw Fail($"{where}.{k}", "unknown key of an object");

        GameObject go;
        // A null template is a slip in the data, not a plain object: saying nothing would lose the whole subtree.
        if (data.ContainsKey("template") && data["template"] is null) throw Fail($"{where}.template", "must be a path, not null");
        if (data["template"] is JsonNode tnode)
        {
            var tpath = tnode.GetValueKind() == JsonValueKind.String ? tnode.GetValue<string>() : throw Fail($"{where}.template", "must be a path");
            // The clone keeps the changes made below, and the overrides, out of the loaded
            // template, which other places may instantiate too.
            go = ObjectCloner.Clone(LoadTemplateAt(tpath, $"{where}.template"));
        }
        else
        {
            go = new GameObject("GameObject", detached: true);
        }

        // A missing key and a JSON null look the same to these tests: both leave the value that
        // came from the template or from the new object.
        if (data["name"] is JsonNode n) go.name = AsString(n, $"{where}.name");
        var id = data["id"] is JsonNode idn ? AsString(idn, $"{where}.id") : go.name;
        // A name serves as id only while it is free, and repeats are passed over silently: of two
        // objects named "Crate" without ids, a reference to "Crate" finds the first. An explicit
        // id must be unused, also by the name of an earlier object, or the load fails.
        if (data["id"] is not null || !ids.ContainsKey(id))
        {
            if (data["id"] is not null && ids.ContainsKey(id)) throw Fail($"{where}.id", $"the id '{id}' is used twice");
            ids[id] = go;
        }
        if (data["tag"] is JsonNode tag) go.tag = AsString(tag, $"{where}.tag");
        if (data["layer"] is JsonNode layer) go.layer = (int)AsNumber(layer, $"{where}.layer");
        if (data["active"] is JsonNode active) go.SetActiveSilently(AsBool(active, $"{where}.active"));
        if (data["survivesLoad"] is JsonNode sv) go.SurvivesSceneLoad = AsBool(sv, $"{where}.survivesLoad");
        if (parent is not null) go.transform.SetParentRaw(parent);
        if (data["position"] is JsonNode pos) go.transform.localPosition = (Vector3)ConvertValue(pos, typeof(Vector3), $"{where}.position")!;
        if (data["rotation"] is JsonNode rot) go.transform.localRotation = (Quaternion)ConvertValue(rot, typeof(Quaternion), $"{where}.rotation")!;
        // A single number scales evenly: 2 becomes (2, 2, 2). Anything else must be an array of
        // three.
        if (data["scale"] is JsonNode sc)
            go.transform.localScale = sc is JsonValue v && v.GetValueKind() == JsonValueKind.Number
                ? new Vector3((float)AsNumber(v, $"{where}.scale"))
                : (Vector3)ConvertValue(sc, typeof(Vector3), $"{where}.scale")!;

        if (data["components"] is JsonNode comps)
        {
            if (comps is not JsonArray arr) throw Fail($"{where}.components", "must be an array");
            for (int i = 0; i < arr.Count; i++)
                AddComponent(go, arr[i] as JsonObject ?? throw Fail($"{where}.components[{i}]", "must be an object"), $"{where}.components[{i}]");
        }
        if (data["children"] is JsonNode children)
        {
            if (children is not JsonArray arr) throw Fail($"{where}.children", "must be an array");
            // The child attaches itself through the parent transform passed in, so the returned
            // object is not needed here.
            for (int i = 0; i < arr.Count; i++)
                BuildObject(arr[i] as JsonObject ?? throw Fail($"{where}.children[{i}]", "must be an object"), go.transform, $"{where}.children[{i}]");
        }
        // Comes after the children so that a path can reach both those from the template and those
        // added in this file. Component data in overrides is therefore also queued last, and wins
        // over what the children set for themselves.
        if (data["overrides"] is JsonNode ov)
        {
            if (ov is not JsonObject overrides) throw Fail($"{where}.overrides", "must be an object of child paths");
            foreach (var (path, body) in overrides)
            {
                var target = go.transform.Find(path) ?? throw Fail($"{where}.overrides.{path}", $"'{go.name}' has no child at this path");
                if (body is not JsonObject bo) throw Fail($"{where}.overrides.{path}", "must be an object");
                ApplyOverride(target.gameObject, bo, $"{where}.overrides.{path}");
            }
        }
        return go;
    }

    void ApplyOverride(GameObject go, JsonObject data, string where)
    {
        // Keys are applied in file order. A null value reaches the converters, which refuse it,
        // whereas BuildObject treats null as not given.
        foreach (var (k, v) in data)
        {
            switch (k)
            {
                case "active": go.SetActiveSilently(AsBool(v!, $"{where}.active")); break;
                case "name": go.name = AsString(v!, $"{where}.name"); break;
                case "tag": go.tag = AsString(v!, $"{where}.tag"); break;
                case "position": go.transform.localPosition = (Vector3)ConvertValue(v, typeof(Vector3), $"{where}.position")!; break;
                case "rotation": go.transform.localRotation = (Quaternion)ConvertValue(v, typeof(Quaternion), $"{where}.rotation")!; break;
                // Only the array of three is read here, not the single number that BuildObject
                // accepts.
                case "scale": go.transform.localScale = (Vector3)ConvertValue(v, typeof(Vector3), $"{where}.scale")!; break;
                // Lets references name an object inside a template instance directly; without it
                // they need the instance's id and a "path".
                case "id": ids[AsString(v!, $"{where}.id")] = go; break;
                case "components":
                    if (v is not JsonArray arr) throw Fail($"{where}.components", "must be an array");
                    for (int i = 0; i < arr.Count; i++)
                        AddComponent(go, arr[i] as JsonObject ?? throw Fail($"{where}.components[{i}]", "must be an object"), $"{where}.components[{i}]");
                    break;
                default: throw Fail($"{where}.{k}", "unknown key of an override");
            }
        }
    }

    void AddComponent(GameObject go, JsonObject data, string where)
    {
        // "component" names the type when the component itself has a field called "type" (an image's fill kind).
        var typeKey = data["component"] is not null ? "component" : "type";
        var typeName = data[typeKey] is JsonNode tn ? AsString(tn, $"{where}.{typeKey}") : throw Fail($"{where}.type", "a component needs a type");
        var type = ComponentTypes.Find(typeName) ?? throw Fail($"{where}.type", $"unknown component type '{typeName}'");
        // On a template instance, a component of a type the object already has is an override of its fields.
        var existing = go.GetComponent(type);
        Component c;
        // Only an exact type match is reused, since GetComponent may also return a subclass.
        // Otherwise, or with "add": true, a new component is attached. The same test holds on
        // plain objects, so two entries of one type share a component unless the second says
        // "add".
        if (existing is not null && existing.GetType() == type && !(data["add"] is JsonNode add && AsBool(add, $"{where}.add")))
            c = existing;
        else
        {
            c = (Component)Activator.CreateInstance(type)!;
            go.AttachComponent(c);
        }
        if (data["id"] is JsonNode idn)
        {
            var id = AsString(idn, $"{where}.id");
            // Component ids have no fallback to a name, so each one is explicit and a repeat is
            // refused.
            if (componentIds.ContainsKey(id)) throw Fail($"{where}.id", $"the id '{id}' is used twice");
            componentIds[id] = c;
        }
        // Field values are not looked at yet, as they may refer to objects that do not exist so
        // far.
        pendingFields.Add((c, data, where));
    }

    void FillPendingFields()
    {
        foreach (var (c, data, where) in pendingFields)
        {
            var type = c.GetType();
            foreach (var (key, value) in data)
            {
                // These keys were used by AddComponent or are notes for the reader, so they are
                // not looked up as fields.
                if (key is "component" or "id" or "add" or "comment") continue;
                // "type" is skipped only when it named the component; next to a "component" key it
                // is an ordinary field.
                if (key == "type" && data["component"] is null) continue;
                // The switch is a property, which FieldCache.Find does not cover, so it is set
                // through its setter.
                if (key == "enabled")
                {
                    var prop = FieldCache.EnabledProperty(type) ?? throw Fail($"{where}.enabled", $"{type.Name} cannot be switched on and off");
                    prop.SetValue(c, AsBool(value!, $"{where}.enabled"));
                    continue;
                }
                var field = FieldCache.Find(type, key) ?? throw Fail($"{where}.{key}", $"{type.Name} has no field '{key}'");
                field.SetValue(c, ConvertValue(value, field.FieldType, $"{where}.{key}"));
            }
            // The first problem ends the load. Components later in the queue are still unfilled at
            // this point, so CheckData can rely on its own component's fields but not on the data
            // of others it refers to.
            if (c is ICheckedData checkedData)
                foreach (var (field, problem) in checkedData.CheckData())
                    throw Fail($"{where}.{field}", problem);
        }
        pendingFields.Clear();
    }

    /// <summary>A template another file refers to; a missing or refused one is this file's fault, at this field.</summary>
    GameObject LoadTemplateAt(string path, string where)
    {
        // Checking first puts the blame on the field that holds the path. Faults inside the
        // template's own content are not caught here and keep their own file and field.
        CheckResource(path, where, "template", allowRegistered: false);
        return content.LoadTemplate(path);
    }

    void CheckResource(string path, string where, string kind, bool allowRegistered)
    {
        // Comes before the existence test so that a refused path is reported as refused. Other
        // exceptions pass through unchanged.
        try { content.Resolve(path); }
        catch (Exception ex) when (ex is UnauthorizedAccessException or ArgumentException) { throw Fail(where, ex.Message, ex); }
        // An asset already registered with the content needs no file, so it is accepted before the
        // file is looked for. Templates are called without this allowance.
        if (allowRegistered && content.TryGetAsset(path, out _)) return;
        if (!content.Exists(path)) throw Fail(where, $"there is no {kind} '{path}' in the content folder");
    }

    // ---- Values ------------------------------------------------------------------------------------

    static readonly string[] ReferenceKeys = ["ref", "template", "asset"];

    /// <summary>
    /// Converts one JSON value by the declared type, calling itself for elements and record fields.
    /// The order of the cases matters: null first, then reference objects, then simple types,
    /// collections and finally records.
    /// </summary>
    object? ConvertValue(JsonNode? node, Type type, string where)
    {
        if (node is null)
        {
            // Null fits classes and nullable values: it is accepted for an "int?" field and
            // refused for an "int".
            if (type.IsValueType && Nullable.GetUnderlyingType(type) is null) throw Fail(where, $"cannot be null (it is a {type.Name})");
            return null;
        }
        var under = Nullable.GetUnderlyingType(type);
        // From here a nullable is read as its inner type; a boxed int can be stored in an "int?"
        // field as it is.
        if (under is not null) type = under;

        if (node is JsonObject obj)
        {
            // A null here would otherwise look like a missing key, and the object would go on to
            // be read as a record. Because these keys are tested before records, a record key with
            // one of these names is taken as a reference.
            foreach (var key in ReferenceKeys)
                if (obj.ContainsKey(key) && obj[key] is null) throw Fail($"{where}.{key}", "must name something, not be null");
            if (obj["ref"] is JsonNode r) return ResolveRef(obj, AsString(r, $"{where}.ref"), type, where);
            if (obj["template"] is JsonNode tp)
            {
                if (type != typeof(GameObject) && !typeof(Component).IsAssignableFrom(type))
                    throw Fail(where, $"a template reference cannot fill a {type.Name}");
                var t = LoadTemplateAt(AsString(tp, $"{where}.template"), where);
                // The field receives the loaded template itself, not a clone as in BuildObject, so
                // it can be used as the source for later copies.
                if (type == typeof(GameObject)) return t;
                return t.GetComponent(type) ?? throw Fail(where, $"template '{tp}' has no {type.Name}");
            }
            if (obj["asset"] is JsonNode ap)
            {
                var apath = AsString(ap, $"{where}.asset");
                CheckResource(apath, where, "asset", allowRegistered: true);
                return content.LoadAsset(apath, type);
            }
        }

        if (type == typeof(string)) return node is JsonValue ? AsString(node, where) : throw Fail(where, "must be text");
        if (type == typeof(bool)) return AsBool(node, where);
        if (type == typeof(int))
        {
            var n = AsInteger(node, where);
            // Going through long lets the range be tested before the cast: 3000000000 is refused
            // instead of wrapping to a negative number.
            return n is >= int.MinValue and <= int.MaxValue ? (int)n : throw Fail(where, $"must fit an Int32, got {n.ToString(CultureInfo.InvariantCulture)}");
        }
        if (type == typeof(long)) return AsInteger(node, where);
        if (type == typeof(float))
        {
            var d = AsNumber(node, where);
            return (float)d;
        }
        if (type == typeof(double)) return AsNumber(node, where);
        if (type.IsEnum)
        {
            if (node is JsonValue ev && ev.GetValueKind() == JsonValueKind.String)
            {
                var s = ev.GetValue<string>();
                // TryParse also accepts digits in text and gives a value without a name, so
                // IsDefined is needed to refuse "99". Case must match.
                if (Enum.TryParse(type, s, ignoreCase: false, out var parsed) && Enum.IsDefined(type, parsed!)) return parsed;
                throw Fail(where, $"'{s}' is not a {type.Name} ({string.Join(", ", Enum.GetNames(type))})");
            }
            var e = AsInteger(node, where);
            if (e is < int.MinValue or > int.MaxValue) throw Fail(where, $"must fit an Int32, got {e.ToString(CultureInfo.InvariantCulture)}");
            // A number is not checked against the named values, so combined flags can be written
            // this way, such as 3 for 1 and 2 together.
            return Enum.ToObject(type, (int)e);
        }
        if (type == typeof(Vector3)) { var a = Floats(node, where, 3, 3); return new Vector3(a[0], a[1], a[2]); }
        if (type == typeof(Vector2)) { var a = Floats(node, where, 2, 2); return new Vector2(a[0], a[1]); }
        if (type == typeof(Vector4)) { var a = Floats(node, where, 4, 4); return new Vector4(a[0], a[1], a[2], a[3]); }
        // A rotation is written as three Euler angles, never as the four quaternion components.
        if (type == typeof(Quaternion)) { var a = Floats(node, where, 3, 3); return MathUtil.Euler(a[0], a[1], a[2]); }
        if (type == typeof(Color))
        {
            if (node is JsonValue cv && cv.GetValueKind() == JsonValueKind.String)
                return Color.TryParseHex(cv.GetValue<string>(), out var col) ? col : throw Fail(where, "a colour is \"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b(, a)] from 0 to 1");
            var a = Floats(node, where, 3, 4);
            // Alpha may be left out: [1, 0.5, 0] gives an opaque colour with alpha 1.
            return new Color(a[0], a[1], a[2], a.Length > 3 ? a[3] : 1f);
        }
        if (type.IsArray)
        {
            if (node is not JsonArray arr) throw Fail(where, "must be an array");
            var et = type.GetElementType()!;
            var result = Array.CreateInstance(et, arr.Count);
            // The index joins the path, so a bad third element is reported at "[2]". Elements may
            // be references, records or arrays themselves.
            for (int i = 0; i < arr.Count; i++) result.SetValue(ConvertValue(arr[i], et, $"{where}[{i}]"), i);
            return result;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            if (node is not JsonArray arr) throw Fail(where, "must be an array");
            var et = type.GetGenericArguments()[0];
            var list = (IList)Activator.CreateInstance(type)!;
            for (int i = 0; i < arr.Count; i++) list.Add(ConvertValue(arr[i], et, $"{where}[{i}]"));
            return list;
        }
        // Must stand before the record case: an engine type with a parameterless constructor would
        // otherwise be created there as a loose object that belongs to no tree.
        if (typeof(EngineObject).IsAssignableFrom(type))
            throw Fail(where, $"a {type.Name} is given as {{\"ref\": \"id\"}} or {{\"template\": \"path\"}}");
        if (node is JsonObject record && (type.IsValueType || type.GetCustomAttribute<SerializableAttribute>() is not null || type.GetConstructor(Type.EmptyTypes) is not null))
        {
            // Held as object, so a struct stays in one box and each SetValue writes into that same
            // box. Fields the file does not name keep what creation gave them.
            var instance = Activator.CreateInstance(type)!;
            foreach (var (key, value) in record)
            {
                if (key == "comment") continue;
                var f = FieldCache.Find(type, key) ?? throw Fail($"{where}.{key}", $"{type.Name} has no field '{key}'");
                f.SetValue(instance, ConvertValue(value, f.FieldType, $"{where}.{key}"));
            }
            return instance;
        }
        throw Fail(where, $"cannot be read into a {type.Name}");
    }

    object ResolveRef(JsonObject obj, string id, Type type, string where)
    {
        if (componentIds.TryGetValue(id, out var comp))
        {
            // Also accepts a base class or an interface the component implements. For a GameObject
            // or Transform field the component's owner is used instead.
            if (type.IsInstanceOfType(comp)) return comp;
            if (type == typeof(GameObject)) return comp.gameObject;
            if (type == typeof(Transform)) return comp.transform;
            throw Fail(where, $"component '{id}' is a {comp.GetType().Name}, not a {type.Name}");
        }
        if (!ids.TryGetValue(id, out var go)) throw Fail(where, $"refers to '{id}', which this file does not define");
        if (obj["path"] is JsonNode p)
        {
            var path = AsString(p, $"{where}.path");
            // The path starts below the object with the id, which is how objects inside a template
            // instance are reached.
            go = go.transform.Find(path)?.gameObject ?? throw Fail($"{where}.path", $"'{id}' has no child at '{path}'");
        }
        if (type == typeof(GameObject)) return go;
        if (type == typeof(Transform)) return go.transform;
        // A field this general gets the GameObject; a "component" key is read only for the types
        // handled below.
        if (type == typeof(object) || type == typeof(EngineObject)) return go;
        // Names the exact component wanted, for a field whose declared type, such as an interface,
        // could match several on the object.
        if (obj["component"] is JsonNode cn)
        {
            var ct = ComponentTypes.Find(AsString(cn, $"{where}.component")) ?? throw Fail($"{where}.component", "unknown component type");
            var c = go.GetComponent(ct) ?? throw Fail(where, $"'{id}' has no {ct.Name}");
            if (!type.IsInstanceOfType(c)) throw Fail(where, $"{ct.Name} is not a {type.Name}");
            return c;
        }
        // Without a "component" key the field's own type decides which component is looked up.
        if (typeof(Component).IsAssignableFrom(type) || type.IsInterface)
            return go.GetComponent(type) ?? throw Fail(where, $"'{id}' has no {type.Name}");
        throw Fail(where, $"a reference cannot fill a {type.Name}");
    }

    string AsString(JsonNode node, string where) =>
        node is JsonValue v && v.GetValueKind() == JsonValueKind.String ? v.GetValue<string>() : throw Fail(where, "must be text");

    bool AsBool(JsonNode node, string where) =>
        node is JsonValue v && (v.GetValueKind() == JsonValueKind.True || v.GetValueKind() == JsonValueKind.False) ? v.GetValue<bool>() : throw Fail(where, "must be true or false");

    double AsNumber(JsonNode node, string where)
    {
        if (node is JsonValue v && v.GetValueKind() == JsonValueKind.Number)
        {
            var d = v.GetValue<double>();
            // A literal such as 1e999 is valid JSON but becomes infinity as a double, so it is
            // stopped here.
            if (!double.IsFinite(d)) throw Fail(where, "must be a finite number");
            return d;
        }
        throw Fail(where, "must be a number");
    }

    long AsInteger(JsonNode node, string where)
    {
        var d = AsNumber(node, where);
        // The test is on the value and not on how it is written, so 3.0 passes as 3 while 3.5 is
        // refused.
        if (d != Math.Floor(d)) throw Fail(where, $"must be a whole number, got {d.ToString(CultureInfo.InvariantCulture)}");
        // The bounds differ because long.MaxValue rounds up to 2^63 as a double, which no longer
        // fits a long, while long.MinValue is exactly -2^63 and does.
        if (d is < long.MinValue or >= long.MaxValue) throw Fail(where, $"is too large, got {d.ToString(CultureInfo.InvariantCulture)}");
        return (long)d;
    }

    float[] Floats(JsonNode node, string where, int min, int max)
    {
        // The count is checked before any element is read, so callers can index up to min without
        // a test of their own; only when max is larger must they look at the length.
        if (node is not JsonArray arr || arr.Count < min || arr.Count > max)
            throw Fail(where, min == max ? $"must be an array of {min} numbers" : $"must be an array of {min} to {max} numbers");
        var result = new float[arr.Count];
        for (int i = 0; i < arr.Count; i++) result[i] = (float)AsNumber(arr[i] ?? throw Fail($"{where}[{i}]", "must be a number"), $"{where}[{i}]");
        return result;
    }
}
