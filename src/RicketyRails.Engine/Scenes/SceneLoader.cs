/*
 * Turns the text of one scene file into a list of detached root objects, in passes that must keep
 * their order. Build first creates all the objects, expanding entries that have a "kind", then
 * links named parents, then adds components and overrides, and only then converts field values,
 * because a reference can be resolved only once its target exists. The passes share one Ctx, which
 * holds the id tables and the queues of work put off for later. Convert picks a reading of the
 * JSON from the field's .NET type and calls itself for elements and members, handing objects and
 * components to Reference. Problems in the data surface as SceneDataException carrying the file,
 * the object and the field.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace RicketyRails.Engine;

/// <summary>
/// Builds object trees from scene data (JSON). The trees come back detached; the caller adopts them
/// into the world only when the whole file was valid, so a bad file never half-loads.
/// <code>
/// { "objects": [ { "id": "cart", "name": "Cart", "tag": "Player", "layer": 0, "active": true,
///     "position": [0,1,0], "rotation": [0,0,30], "scale": [1,1,1], "parent": "root",
///     "components": [ { "type": "CoasterCar", "id": "car", "minTrackSpeed": 16, "track": { "ref": "track1" } } ],
///     "children": [ ... ] },
///   { "id": "m", "template": "DefaultMineCart", "position": [0,0,0],
///     "overrides": { "Body/Wheel": { "MeshRenderer": { "enabled": false } }, "": { "PlayerCart": { ... } } } } ] }
/// </code>
/// A component's fields sit beside its "type"; a field whose name is "type", "id" or "comment" goes
/// inside "fields": { "type": "Steel" }.
/// Values: numbers, booleans, strings, enumerations (name or number), vectors [x,y(,z(,w))],
/// rotations as Euler [x,y,z] or quaternion [x,y,z,w], colours [r,g,b(,a)] or "#rrggbb(aa)", arrays,
/// lists, plain [Serializable] classes as objects, { "ref": id, "path": "Child/Sub" } for objects and
/// components of this file, { "template": path } for templates and { "resource": path } for assets;
/// interface events as arrays of handlers, [ { "target": { "ref": id }, "method": "Name_Clicked" } ],
/// checked once the file is built (an unknown name is logged, naming the file, object and field).
/// <para>
/// Authoring entries: an entry of "objects" or "children" with a "kind" is expanded at load by the
/// <see cref="ISceneExpander"/> of that kind in the host's content (<see cref="ContentCatalog.AddExpander"/>) into plain
/// entries, which are then built like any others, so references to them by id work in both
/// directions. An expander that needs the built scene (a position along a track, scenery read from
/// the tracks) adds a finishing step; the steps run after every object is built and its after-load
/// work done, lower stages first. The engine knows the kind "volume" (a trigger box by "centre" and
/// "size" plus the listed components); the game adds its own (see content/scenes/README.md).
/// </para>
/// Every failure throws before anything is adopted, so a bad file never half-loads.
/// </summary>
public static class SceneLoader
{
    /// <summary>
    /// State of a single Build call, made afresh each time, so ids are unique per file and not
    /// across files. The tables fill while objects and components are created; the lists are queues
    /// that Build drains in the order Fixups, Bound, AfterLoad, Steps.
    /// </summary>
    internal sealed class Ctx
    {
        public required string File;
        public required GameHost Host;
        public string Source = "";
        /// <summary>
        /// Object ids, compared by exact case. They live apart from component ids, so an object and
        /// a component may share the same id text without clashing.
        /// </summary>
        public readonly Dictionary<string, GameObject> Ids = new(StringComparer.Ordinal);
        public readonly Dictionary<string, Component> ComponentIds = new(StringComparer.Ordinal);
        /// <summary>
        /// Field assignments put off until all components exist. They run in the order they were
        /// queued, so when two entries set the same field of a component the later one wins.
        /// </summary>
        public readonly List<Action> Fixups = new();
        public readonly List<IAfterLoad> AfterLoad = new();
        public readonly List<(ISceneBound value, string obj, string field)> Bound = new();
        /// <summary>
        /// Finishing steps of expanders. The order number is the count of steps already queued,
        /// which keeps steps of equal stage in the order they were registered.
        /// </summary>
        public readonly List<(int stage, int order, Action<SceneBuild> step)> Steps = new();
        /// <summary>
        /// How many expansions are open around the entry being created. CreateEntry raises it only
        /// while it creates an expander's output.
        /// </summary>
        public int Depth;
    }

    /// <summary>Parses and builds; throws <see cref="SceneDataException"/> naming what is wrong.</summary>
    public static List<GameObject> Build(string json, string fileName, GameHost host)
    {
        // Declared outside the try so that the catch covers only parsing; errors thrown while
        // building keep their own message.
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
        catch (JsonException e) { throw new SceneDataException($"{fileName}: not valid JSON - {e.Message}", e); }
        // Elements read from the document are usable only until it is disposed, so the passes that
        // read them, with the queued fixups and the finishing steps, must all run inside this
        // block.
        using (doc)
        {
            var ctx = new Ctx { File = fileName, Host = host, Source = json };
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("objects", out var objects) || objects.ValueKind != JsonValueKind.Array)
                throw new SceneDataException($"{fileName}: the root must be an object with an \"objects\" array");
            // Keys are checked against a fixed set so that a misspelt one fails instead of being
            // ignored. "name", "comment" and "settings" are allowed but not read here.
            foreach (var p in root.EnumerateObject())
                if (p.Name is not ("objects" or "name" or "comment" or "settings"))
                    throw new SceneDataException($"{fileName}: unknown top-level key '{p.Name}'");

            var roots = new List<GameObject>();
            // Entries that name a "parent" are noted here and linked later, since the parent may
            // stand further down the file.
            var parentOf = new List<(GameObject go, string parentId, string name)>();
            var pendingComponents = new List<(GameObject go, JsonElement entry)>();
            int index = 0;
            // The index only serves as a label in messages: an entry with neither name nor id is
            // reported as, for example, "objects[3]".
            foreach (var o in objects.EnumerateArray()) CreateEntry(o, null, $"objects[{index++}]", ctx, parentOf, pendingComponents, roots);

            foreach (var (go, parentId, objName) in parentOf)
            {
                if (!ctx.Ids.TryGetValue(parentId, out var parent))
                    throw new SceneDataException($"{fileName}: object '{objName}' field 'parent': no object with id '{parentId}'");
                // Links are made one at a time, so a loop shows up at the link that would close
                // it. If a names b and b names a, a goes under b first; then b asks for a, which
                // is already below b, and the build stops.
                if (parent.transform.IsChildOf(go.transform))
                    throw new SceneDataException($"{fileName}: object '{objName}' field 'parent': '{parentId}' is inside it");
                go.transform.SetParent(parent.transform, false);
                // Each top-level object was listed as a root when created, so it has to leave the
                // list once it hangs under another, or the caller would get it twice: by itself
                // and inside its parent.
                roots.Remove(go);
            }
            // Components and overrides are set once every object exists, so references resolve in any order.
            foreach (var (go, entry) in pendingComponents) ApplyEntry(go, entry, ctx);
            // Runs after the whole pending loop because a reference may ask for a component, or a
            // component id, that a later entry adds.
            foreach (var f in ctx.Fixups) f();
            // Needs the fixups done, since they fill this list and set the references a handler
            // points at. The callback logs and returns, so a problem reported through it does not
            // stop the build, unlike a bad value elsewhere.
            foreach (var (value, obj, field) in ctx.Bound)
                value.OnSceneBuilt(message => Log.Error($"{fileName}: object '{obj}' field '{field}': {message}"));
            foreach (var a in ctx.AfterLoad)
            {
                // A SceneDataException passes through with the message it has; any other exception
                // is wrapped so that the report names the file, the object and the component type.
                try { a.OnAfterLoad(); }
                catch (SceneDataException) { throw; }
                catch (Exception e) { throw new SceneDataException($"{fileName}: object '{((Component)a).gameObject.name}' {a.GetType().Name} could not be built - {e.Message}", e); }
            }
            if (ctx.Steps.Count > 0)
            {
                // One SceneBuild is shared by all the steps and holds the same roots list that is
                // returned below.
                var build = new SceneBuild(ctx, roots);
                foreach (var (_, _, step) in ctx.Steps.OrderBy(s => s.stage).ThenBy(s => s.order)) step(build);
            }
            return roots;
        }
    }

    /// <summary>Expansions nest (an expander may write entries with a kind), but not without end.</summary>
    const int MAX_EXPANSION_DEPTH = 8;

    /// <summary>Creates a plain entry's object, or expands an authoring entry into its objects; roots go to <paramref name="roots"/> when there is no parent.</summary>
    static void CreateEntry(JsonElement o, GameObject? parent, string where, Ctx ctx,
        List<(GameObject, string, string)> parentOf, List<(GameObject, JsonElement)> pending, List<GameObject>? roots)
    {
        // Checked first because TryGetProperty throws on an element that is not an object.
        if (o.ValueKind != JsonValueKind.Object) throw new SceneDataException($"{ctx.File}: every entry of \"objects\" and \"children\" must be an object");
        if (!o.TryGetProperty("kind", out var kindEl))
        {
            // A null roots list means the entry sits in some object's "children"; that object
            // already holds it, so it is not recorded as a root.
            var go = CreateObject(o, parent, ctx, parentOf, pending);
            roots?.Add(go);
            return;
        }
        // Finds the best name for messages: a string "name", else a string "id", else the position
        // in the file. A value of another type is passed over here without an error.
        string? label = o.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()
            : o.TryGetProperty("id", out var i) && i.ValueKind == JsonValueKind.String ? i.GetString() : null;
        label ??= where;
        string kind = Str(kindEl, ctx, label, "kind");
        var expander = ctx.Host.Content.Expander(kind)
            ?? throw new SceneDataException($"{ctx.File}: object '{label}' field 'kind': unknown kind '{kind}' (known: {string.Join(", ", ctx.Host.Content.ExpanderKinds)})");
        // Depth is 0 for an entry written in the file, so eight levels of expansion pass and a
        // ninth is refused. This stops an expander whose output contains its own kind from
        // recursing until the stack overflows.
        if (ctx.Depth >= MAX_EXPANSION_DEPTH) throw new SceneDataException($"{ctx.File}: object '{label}' field 'kind': expansions nest deeper than {MAX_EXPANSION_DEPTH}");
        var output = new SceneExpansion();
        expander.Expand(new SceneEntry(o, kind, label, ctx), output);
        // Queued before the output entries are created, so within the same stage an outer
        // expander's steps come before those of the expansions nested in it.
        foreach (var (stage, step) in output.Steps) ctx.Steps.Add((stage, ctx.Steps.Count, step));
        // Children of the output entries are also created while this is raised, so a kind used
        // inside "children" counts towards the limit too. The finally block lowers it again on
        // every way out.
        ctx.Depth++;
        try
        {
            int index = 0;
            foreach (var (entry, handle) in output.Entries)
            {
                // Turns the expander's entry into a JsonElement, so that it goes through the same
                // checks and code as an entry written in the file. The element has its own storage
                // and does not depend on the scene's document.
                var el = JsonSerializer.SerializeToElement(entry);
                // An output entry with its own kind goes back through CreateEntry under the same
                // parent. Its handle is left unset here, as such an entry may produce several
                // objects or none.
                if (el.TryGetProperty("kind", out _))
                {
                    CreateEntry(el, parent, $"{label}/{index++}", ctx, parentOf, pending, roots);
                    continue;
                }
                index++;
                var go = CreateObject(el, parent, ctx, parentOf, pending);
                // Gives the expander's handle the object built for this entry. At this point its
                // components are not yet added and its fields not yet set.
                handle.Object = go;
                roots?.Add(go);
            }
        }
        finally { ctx.Depth--; }
    }

    static GameObject CreateObject(JsonElement o, GameObject? parent, Ctx ctx,
        List<(GameObject, string, string)> parentOf, List<(GameObject, JsonElement)> pending)
    {
        // Read early so that messages have a name to use. An id that is not a string counts as
        // absent here and is rejected in the loop below.
        string? idName = o.TryGetProperty("id", out var i0) && i0.ValueKind == JsonValueKind.String ? i0.GetString() : null;
        string name = o.TryGetProperty("name", out var n) ? Str(n, ctx, idName ?? "GameObject", "name") : idName ?? "GameObject";
        GameObject go;
        if (o.TryGetProperty("template", out var tpl))
        {
            string path = Str(tpl, ctx, name, "template");
            var template = ctx.Host.Resources.Load<GameObject>(path)
                ?? throw new SceneDataException($"{ctx.File}: object '{name}' field 'template': no template at '{path}'");
            // Each entry gets its own clone, so position, overrides and the rest change this
            // object and leave the loaded template as it was.
            go = Cloner.CloneTree(template, null);
            // The entry's own name wins; without one the object keeps the template's name, while
            // messages from this method still use the id or "GameObject".
            go.name = o.TryGetProperty("name", out _) ? name : template.name;
        }
        else go = GameObject.CreateTemplate(name);

        foreach (var p in o.EnumerateObject())
        {
            switch (p.Name)
            {
                case "id":
                    string id = Str(p.Value, ctx, name, "id");
                    // TryAdd leaves the first owner in place and returns false on a repeat, so a
                    // duplicate id fails at once instead of making references ambiguous.
                    if (!ctx.Ids.TryAdd(id, go)) throw new SceneDataException($"{ctx.File}: object '{name}' field 'id': '{id}' is used twice");
                    break;
                // Handled elsewhere: name and template above, children below, components and
                // overrides in ApplyEntry once all objects exist. They are listed so that the
                // default case can reject any other key.
                case "name": case "template": case "components": case "children": case "overrides": case "comment": break;
                case "tag": go.tag = Str(p.Value, ctx, name, "tag"); break;
                case "layer":
                    int layer = Whole(p.Value, ctx, name, "layer");
                    // The cast covers both ends with one test: -1 becomes 4294967295 and fails
                    // just as 32 does.
                    if ((uint)layer > 31) throw new SceneDataException($"{ctx.File}: object '{name}' field 'layer': {layer} is not in 0..31");
                    go.layer = layer;
                    break;
                case "active": go.SetActive(Bool(p.Value, ctx, name, "active")); break;
                case "position": go.transform.localPosition = (Vector3)Convert(p.Value, typeof(Vector3), ctx, name, "position")!; break;
                case "rotation": go.transform.localRotation = (Quaternion)Convert(p.Value, typeof(Quaternion), ctx, name, "rotation")!; break;
                case "scale":
                    // A single number scales all axes alike, so 2 gives (2, 2, 2).
                    go.transform.localScale = p.Value.ValueKind == JsonValueKind.Number
                        ? new Vector3((float)p.Value.GetDouble())
                        : (Vector3)Convert(p.Value, typeof(Vector3), ctx, name, "scale")!;
                    break;
                case "parent":
                    // A nested entry already has its place in the tree. The rule also holds for
                    // entries that an expander writes under a parent.
                    if (parent is not null) throw new SceneDataException($"{ctx.File}: object '{name}' field 'parent': a nested child cannot name a parent");
                    // An explicit null is accepted and leaves the object a root.
                    if (p.Value.ValueKind != JsonValueKind.Null) parentOf.Add((go, Str(p.Value, ctx, name, "parent"), name));
                    break;
                default: throw new SceneDataException($"{ctx.File}: object '{name}' has an unknown field '{p.Name}'");
            }
        }
        if (parent is not null) go.transform.SetParent(parent.transform, false);
        // Queued before the children are created, so a parent's components are added before those
        // of its children.
        pending.Add((go, o));
        if (o.TryGetProperty("children", out var children))
        {
            if (children.ValueKind != JsonValueKind.Array) throw new SceneDataException($"{ctx.File}: object '{name}' field 'children': must be an array");
            int index = 0;
            foreach (var c in children.EnumerateArray()) CreateEntry(c, go, $"{name}.children[{index++}]", ctx, parentOf, pending, null);
        }
        return go;
    }

    /// <summary>
    /// Adds the listed components first and then applies the overrides, so an override may also
    /// address a component that this same entry has just added. Override paths can reach nested
    /// children, because all objects are created and linked by now.
    /// </summary>
    static void ApplyEntry(GameObject go, JsonElement o, Ctx ctx)
    {
        if (o.TryGetProperty("components", out var comps))
        {
            if (comps.ValueKind != JsonValueKind.Array) throw new SceneDataException($"{ctx.File}: object '{go.name}' field 'components': must be an array");
            foreach (var c in comps.EnumerateArray()) AddComponentEntry(go, c, ctx);
        }
        if (o.TryGetProperty("overrides", out var ov))
        {
            if (ov.ValueKind != JsonValueKind.Object) throw new SceneDataException($"{ctx.File}: object '{go.name}' field 'overrides': must be an object of paths");
            foreach (var path in ov.EnumerateObject())
            {
                if (path.Value.ValueKind != JsonValueKind.Object) throw new SceneDataException($"{ctx.File}: object '{go.name}' field 'overrides': '{path.Name}' must map to an object of components, got {Describe(path.Value)}");
                // An empty path means the object itself; any other is looked up from it, as in
                // "Body/Wheel".
                var target = path.Name.Length == 0 ? go.transform : go.transform.Find(path.Name);
                if (target is null) throw new SceneDataException($"{ctx.File}: object '{go.name}' field 'overrides': no child at path '{path.Name}'");
                foreach (var comp in path.Value.EnumerateObject())
                {
                    // "active" belongs to the object and not to a component, so it is taken out
                    // before the name is looked up as a type. It takes effect at once, not through
                    // a fixup.
                    if (comp.Name == "active") { target.gameObject.SetActive(Bool(comp.Value, ctx, go.name, "overrides.active")); continue; }
                    var type = ResolveComponentType(comp.Name, ctx, go.name);
                    // Overrides only change components that are already there; a missing one is an
                    // error and is not added.
                    var c = target.gameObject.GetComponent(type)
                        ?? throw new SceneDataException($"{ctx.File}: object '{go.name}' field 'overrides': '{path.Name}' has no {comp.Name}");
                    if (comp.Value.ValueKind != JsonValueKind.Object) throw new SceneDataException($"{ctx.File}: object '{go.name}' field 'overrides': '{path.Name}' {comp.Name} must map to an object of fields, got {Describe(comp.Value)}");
                    SetFields(c, comp.Value, ctx, go.name, skipType: false);
                }
            }
        }
    }

    static Type ResolveComponentType(string typeName, Ctx ctx, string objName)
    {
        var type = ctx.Host.Content.FindType(typeName);
        // An abstract type is refused here because it could not be instantiated when the component
        // is added.
        if (type is null || !typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new SceneDataException($"{ctx.File}: object '{objName}' field 'type': unknown component type '{typeName}'");
        return type;
    }

    static void AddComponentEntry(GameObject go, JsonElement entry, Ctx ctx)
    {
        if (entry.ValueKind != JsonValueKind.Object || !entry.TryGetProperty("type", out var typeEl))
            throw new SceneDataException($"{ctx.File}: object '{go.name}' field 'components': each component needs a \"type\"");
        var type = ResolveComponentType(Str(typeEl, ctx, go.name, "type"), ctx, go.name);
        // An object already has its Transform, so an entry of that type sets fields on the
        // existing one instead of adding a second.
        Component c = type == typeof(Transform) ? go.transform : go.AddComponent(type);
        if (entry.TryGetProperty("id", out var cid))
        {
            string id = Str(cid, ctx, go.name, "id");
            if (!ctx.ComponentIds.TryAdd(id, c)) throw new SceneDataException($"{ctx.File}: object '{go.name}' field 'id': component id '{id}' is used twice");
        }
        SetFields(c, entry, ctx, go.name, skipType: true);
        // Only components listed in an entry are queued; one that merely arrives with a template
        // is not.
        if (c is IAfterLoad a) ctx.AfterLoad.Add(a);
    }

    /// <summary>
    /// Checks the field names now but leaves the conversion of values to the fixups. With skipType
    /// the entry is a component entry, where "type", "id" and "comment" are keys of the format;
    /// without it, as in overrides and inside "fields", those names are ordinary fields.
    /// </summary>
    static void SetFields(Component c, JsonElement entry, Ctx ctx, string objName, bool skipType)
    {
        var type = c.GetType();
        foreach (var p in entry.EnumerateObject())
        {
            if (skipType && p.Name is "type" or "id" or "comment") continue;
            // "fields": { ... } sets fields whose names collide with the keys above (a track's "type").
            if (skipType && p.Name == "fields" && p.Value.ValueKind == JsonValueKind.Object && TypeRegistry.TuningField(type, "fields") is null)
            {
                SetFields(c, p.Value, ctx, objName, skipType: false);
                continue;
            }
            // Set directly on the component, ahead of the field lookup, so it works for any
            // component type and takes effect before the fixups run.
            if (p.Name == "enabled") { c.enabled = Bool(p.Value, ctx, objName, "enabled"); continue; }
            var f = TypeRegistry.TuningField(type, p.Name)
                ?? throw new SceneDataException($"{ctx.File}: object '{objName}' field '{p.Name}': {type.Name} has no such field");
            var value = p.Value;
            string fieldLabel = $"{type.Name}.{p.Name}";
            // The closure keeps the component, field, value and label until Build runs it.
            // Converting here instead would fail for a reference to a component that comes later
            // in the file.
            ctx.Fixups.Add(() =>
            {
                object? v = Convert(value.Clone(), f.FieldType, ctx, objName, fieldLabel);
                f.SetValue(c, v);
                if (v is ISceneBound bound) ctx.Bound.Add((bound, objName, fieldLabel));
            });
        }
    }

    static string Str(JsonElement e, Ctx ctx, string obj, string field)
        => e.ValueKind == JsonValueKind.String ? e.GetString()! : throw Wrong(ctx, obj, field, "a string", e);

    static bool Bool(JsonElement e, Ctx ctx, string obj, string field)
        => e.ValueKind is JsonValueKind.True or JsonValueKind.False ? e.GetBoolean() : throw Wrong(ctx, obj, field, "true or false", e);

    static double Num(JsonElement e, Ctx ctx, string obj, string field)
        => e.ValueKind == JsonValueKind.Number ? e.GetDouble() : throw Wrong(ctx, obj, field, "a number", e);

    /// <summary>
    /// Accepts any number without a fraction, however it is written: 3 and 3.0 both give 3, while
    /// 3.5 and 3e9 are refused. The range is tested before the cast, since casting a double outside
    /// int's range gives no meaningful value.
    /// </summary>
    static int Whole(JsonElement e, Ctx ctx, string obj, string field)
    {
        double d = Num(e, ctx, obj, field);
        if (d != Math.Floor(d) || d < int.MinValue || d > int.MaxValue) throw Wrong(ctx, obj, field, "a whole number", e);
        return (int)d;
    }

    static SceneDataException Wrong(Ctx ctx, string obj, string field, string expected, JsonElement got)
        => new($"{ctx.File}: object '{obj}' field '{field}': expected {expected}, got {Describe(got)}");

    /// <summary>
    /// Words the offending value for a message: strings are quoted, numbers appear as written in
    /// the file, and other kinds show only their name, such as "array" or "null".
    /// </summary>
    static string Describe(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.String => $"the string \"{e.GetString()}\"",
        JsonValueKind.Number => $"the number {e.GetRawText()}",
        _ => e.ValueKind.ToString().ToLowerInvariant(),
    };

    /// <summary>
    /// Reads an array of numbers whose length must lie between min and max, both included. Callers
    /// choose their meaning by the length that comes back.
    /// </summary>
    static float[] Floats(JsonElement e, Ctx ctx, string obj, string field, int min, int max)
    {
        if (e.ValueKind != JsonValueKind.Array) throw Wrong(ctx, obj, field, $"an array of {min} to {max} numbers", e);
        int len = e.GetArrayLength();
        if (len < min || len > max) throw Wrong(ctx, obj, field, $"an array of {min} to {max} numbers", e);
        var r = new float[len];
        int i = 0;
        foreach (var x in e.EnumerateArray())
        {
            if (x.ValueKind != JsonValueKind.Number) throw Wrong(ctx, obj, field, "numbers in the array", x);
            r[i++] = (float)x.GetDouble();
        }
        return r;
    }

    /// <summary>
    /// The order of the tests matters: exact types come first, then collections and references, and
    /// the general class case last, as it would otherwise take objects that have a special form.
    /// The field text grows with each level, so a message can point at "field[2].sub".
    /// </summary>
    internal static object? Convert(JsonElement e, Type t, Ctx ctx, string obj, string field)
    {
        if (e.ValueKind == JsonValueKind.Null)
        {
            // null fits classes and Nullable types. For other value types it is an error, which
            // also covers a null element inside an array of numbers.
            if (t.IsValueType && Nullable.GetUnderlyingType(t) is null) throw Wrong(ctx, obj, field, $"a {t.Name}", e);
            return null;
        }
        if (t == typeof(float))
        {
            float f = (float)Num(e, ctx, obj, field);
            // A number can fit a double and still overflow a float: 1e39 becomes infinity in the
            // cast and is refused.
            return float.IsFinite(f) ? f : throw Wrong(ctx, obj, field, "a number within float range", e);
        }
        if (t == typeof(double)) return Num(e, ctx, obj, field);
        if (t == typeof(int)) return Whole(e, ctx, obj, field);
        if (t == typeof(bool)) return Bool(e, ctx, obj, field);
        if (t == typeof(string)) return Str(e, ctx, obj, field);
        if (t.IsEnum)
        {
            if (e.ValueKind == JsonValueKind.Number)
            {
                object number = Enum.ToObject(t, Whole(e, ctx, obj, field));
                // Combinations are fine for flags; any other number must name a value.
                if (t.IsDefined(typeof(FlagsAttribute), false) || Enum.IsDefined(t, number)) return number;
                throw new SceneDataException($"{ctx.File}: object '{obj}' field '{field}': {e.GetRawText()} is not a value of {t.Name}");
            }
            string s = Str(e, ctx, obj, field);
            // Names must match in case. TryParse also accepts digits in a string, so "7" parses
            // even when no member has that value; IsDefined catches this for enumerations without
            // the Flags attribute.
            if (Enum.TryParse(t, s, false, out var ev) && (t.IsDefined(typeof(FlagsAttribute), false) || Enum.IsDefined(t, ev!))) return ev;
            throw new SceneDataException($"{ctx.File}: object '{obj}' field '{field}': '{s}' is not a value of {t.Name}");
        }
        // The third number is optional, so [3, 4] gives (3, 4, 0).
        if (t == typeof(Vector3)) { var f = Floats(e, ctx, obj, field, 2, 3); return new Vector3(f[0], f[1], f.Length > 2 ? f[2] : 0); }
        if (t == typeof(Vector2)) { var f = Floats(e, ctx, obj, field, 2, 2); return new Vector2(f[0], f[1]); }
        if (t == typeof(Vector4)) { var f = Floats(e, ctx, obj, field, 4, 4); return new Vector4(f[0], f[1], f[2], f[3]); }
        if (t == typeof(Quaternion))
        {
            var f = Floats(e, ctx, obj, field, 3, 4);
            // The length decides the meaning: three numbers are Euler angles, four are x, y, z, w
            // and are scaled to unit length, so [0, 0, 0, 2] becomes (0, 0, 0, 1).
            return f.Length == 3 ? Quat.Euler(f[0], f[1], f[2]) : Quaternion.Normalize(new Quaternion(f[0], f[1], f[2], f[3]));
        }
        if (t == typeof(Color))
        {
            if (e.ValueKind == JsonValueKind.String)
            {
                // FromHex signals bad text with FormatException, which is turned into a message
                // naming the object and field.
                try { return Color.FromHex(e.GetString()!); }
                catch (FormatException) { throw Wrong(ctx, obj, field, "a colour \"#rrggbb\" or [r,g,b,a]", e); }
            }
            var f = Floats(e, ctx, obj, field, 3, 4);
            // Without a fourth number the colour is opaque.
            return new Color(f[0], f[1], f[2], f.Length > 3 ? f[3] : 1f);
        }
        if (t.IsArray)
        {
            if (e.ValueKind != JsonValueKind.Array) throw Wrong(ctx, obj, field, "an array", e);
            var et = t.GetElementType()!;
            var arr = Array.CreateInstance(et, e.GetArrayLength());
            int i = 0;
            // Arguments are evaluated from left to right, so the label and the stored index both
            // use the same i before it goes up.
            foreach (var x in e.EnumerateArray()) arr.SetValue(Convert(x, et, ctx, obj, $"{field}[{i}]"), i++);
            return arr;
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            if (e.ValueKind != JsonValueKind.Array) throw Wrong(ctx, obj, field, "an array", e);
            var et = t.GetGenericArguments()[0];
            var list = (IList)Activator.CreateInstance(t)!;
            int i = 0;
            foreach (var x in e.EnumerateArray()) list.Add(Convert(x, et, ctx, obj, $"{field}[{i++}]"));
            return list;
        }
        if (typeof(GameObject) == t || typeof(Component).IsAssignableFrom(t)) return Reference(e, t, ctx, obj, field);
        // Must come before the class case below, which would look for a public field named
        // "resource" on the target type.
        if (e.ValueKind == JsonValueKind.Object && e.TryGetProperty("resource", out var res))
        {
            string path = Str(res, ctx, obj, field);
            object? asset = ctx.Host.Resources.Load<object>(path);
            if (asset is null) throw new SceneDataException($"{ctx.File}: object '{obj}' field '{field}': no resource at '{path}'");
            if (!t.IsInstanceOfType(asset)) throw new SceneDataException($"{ctx.File}: object '{obj}' field '{field}': '{path}' is a {asset.GetType().Name}, not a {t.Name}");
            return asset;
        }
        // The list object itself says through EntryType what each element converts to, so a custom
        // collection can be filled without this method knowing its type.
        if (e.ValueKind == JsonValueKind.Array && typeof(ISceneList).IsAssignableFrom(t) && t.GetConstructor(Type.EmptyTypes) is not null)
        {
            var list = (ISceneList)Activator.CreateInstance(t)!;
            int i = 0;
            foreach (var x in e.EnumerateArray()) list.AddEntry(Convert(x, list.EntryType, ctx, obj, $"{field}[{i++}]"));
            return list;
        }
        if (t.IsClass && t.GetConstructor(Type.EmptyTypes) is not null && e.ValueKind == JsonValueKind.Object)
        {
            var o = Activator.CreateInstance(t)!;
            foreach (var p in e.EnumerateObject())
            {
                // Only public instance fields can be set, and an unknown name is an error. Fields
                // the data leaves out keep the value the constructor gave them.
                var f = t.GetField(p.Name, BindingFlags.Instance | BindingFlags.Public)
                    ?? throw new SceneDataException($"{ctx.File}: object '{obj}' field '{field}.{p.Name}': {t.Name} has no such field");
                f.SetValue(o, Convert(p.Value, f.FieldType, ctx, obj, $"{field}.{p.Name}"));
            }
            return o;
        }
        throw new SceneDataException($"{ctx.File}: object '{obj}' field '{field}': values of type {t.Name} cannot be set from scene data (got {Describe(e)})");
    }

    /// <summary>
    /// Resolves an object or component value, trying "template", then "component", then "ref"; the
    /// first key present decides and the others are not read. It relies on running from a fixup,
    /// when both id tables are complete.
    /// </summary>
    static object? Reference(JsonElement e, Type t, Ctx ctx, string obj, string field)
    {
        if (e.ValueKind != JsonValueKind.Object) throw Wrong(ctx, obj, field, "{ \"ref\": id } or { \"template\": path }", e);
        if (e.TryGetProperty("template", out var tp))
        {
            string path = Str(tp, ctx, obj, field);
            var template = ctx.Host.Resources.Load<GameObject>(path)
                ?? throw new SceneDataException($"{ctx.File}: object '{obj}' field '{field}': no template at '{path}'");
            // Hands over the template as loaded, without the clone that CreateObject makes for an
            // entry.
            if (t == typeof(GameObject)) return template;
            return template.GetComponent(t) ?? throw new SceneDataException($"{ctx.File}: object '{obj}' field '{field}': template '{path}' has no {t.Name}");
        }
        // Names one exact component by its id, which tells apart several of the same type on one
        // object; "ref" with a component type can only ask the object for one by type.
        if (e.TryGetProperty("component", out var cidEl))
        {
            string cid = Str(cidEl, ctx, obj, field);
            if (!ctx.ComponentIds.TryGetValue(cid, out var comp)) throw new SceneDataException($"{ctx.File}: object '{obj}' field '{field}': no component with id '{cid}'");
            if (!t.IsInstanceOfType(comp)) throw new SceneDataException($"{ctx.File}: object '{obj}' field '{field}': component '{cid}' is a {comp.GetType().Name}, not a {t.Name}");
            return comp;
        }
        if (!e.TryGetProperty("ref", out var idEl)) throw Wrong(ctx, obj, field, "{ \"ref\": id }", e);
        string id = Str(idEl, ctx, obj, field);
        if (!ctx.Ids.TryGetValue(id, out var target)) throw new SceneDataException($"{ctx.File}: object '{obj}' field '{field}': no object with id '{id}'");
        // The path starts at the object with that id and reaches children that have no id of their
        // own, such as those inside a template.
        if (e.TryGetProperty("path", out var pathEl))
        {
            string path = Str(pathEl, ctx, obj, field);
            target = target.transform.Find(path)?.gameObject
                ?? throw new SceneDataException($"{ctx.File}: object '{obj}' field '{field}': '{id}' has no child at '{path}'");
        }
        if (t == typeof(GameObject)) return target;
        return target.GetComponent(t) ?? throw new SceneDataException($"{ctx.File}: object '{obj}' field '{field}': object '{id}' has no {t.Name}");
    }
}

/// <summary>A component that expands authoring data once its scene file has been read (before anything wakes).</summary>
public interface IAfterLoad
{
    /// <summary>
    /// Called once for each listed component, in the order they were added, when the fields from
    /// the file are set and references resolved. Components later in that order have not had their
    /// call yet, and the expanders' finishing steps come afterwards. An exception thrown here fails
    /// the whole build.
    /// </summary>
    void OnAfterLoad();
}
