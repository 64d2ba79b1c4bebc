/*
 * Reads scene and template JSON into a tree of ObjectData, with includes expanded in place and
 * parameters filled in. ParseScene and ParseTemplate both rely on ParseObject, which calls itself
 * for children and for the top object of an included file, then lays the use's own keys over that
 * object. Component fields stay as JSON, with notes on where a value was written and which fields
 * a use set. The set of files now being included is passed down the recursion, so a cycle ends in
 * an error. Content errors are thrown as ContentException with the file, object path and field.
 */
using System.Text.Json;

namespace FourWalls.Platform;

/// <summary>Parses scene and template files (format: content/README.md) into object data, following includes.
/// Field values stay as JSON until the binder sets them on the components.</summary>
public static class SceneFile
{
    /// <summary>
    /// Origins and SetAtUse are keyed by the same field names as Fields. A field listed in SetAtUse
    /// also has an origin, because OverrideComponent records both together.
    /// </summary>
    public sealed class ComponentData
    {
        public required string Type { get; init; }
        public required Dictionary<string, JsonElement> Fields { get; init; }
        /// <summary>Fields whose value was written elsewhere (a parameter, a use's override): errors name that place.</summary>
        public Dictionary<string, FieldOrigin> Origins { get; } = new(StringComparer.Ordinal);
        /// <summary>Fields a use of the include set: their relative paths start at the top object of the use's file.</summary>
        public HashSet<string> SetAtUse { get; } = new(StringComparer.Ordinal);
    }

    /// <summary>Where a value was written: the use of an include that gave it.</summary>
    public sealed record FieldOrigin(string File, string ObjectPath, string Field);

    public sealed class ObjectData
    {
        /// <summary>
        /// Can be set after creation because a use may rename the included object; PathInFile keeps
        /// the name written in the object's own file.
        /// </summary>
        public required string Name { get; set; }
        public string Tag { get; set; } = GameObject.Untagged;
        public int Layer { get; set; }
        public bool Active { get; set; } = true;
        /// <summary>
        /// Both "position" and "at" write this, so when an entry has both, the later one in the
        /// file wins.
        /// </summary>
        public Vector3 Position { get; set; }
        public Vector3 Rotation { get; set; }
        public Vector3 Scale { get; set; } = Vector3.One;
        /// <summary>
        /// Order matters: a use's override goes to the first component of the matching type.
        /// </summary>
        public List<ComponentData> Components { get; } = new();
        /// <summary>
        /// An included object's own children come first, followed by those the use adds.
        /// </summary>
        public List<ObjectData> Children { get; } = new();
        /// <summary>The file this object was written in, for errors and relative references.</summary>
        public required string File { get; init; }
        /// <summary>True for the top object of its file: relative references start there.</summary>
        public bool IsFileRoot { get; set; }
        /// <summary>For an included file's top object, the file holding the use.</summary>
        public string? UseFile { get; set; }
        /// <summary>A child a use of an include added: its relative paths start where the use is written.</summary>
        public bool AddedAtUse { get; set; }
        /// <summary>Path within its file, for error messages.</summary>
        public required string PathInFile { get; init; }
    }

    public sealed class SceneData
    {
        public required string File { get; init; }
        public List<ObjectData> Roots { get; } = new();
        /// <summary>Sprite folders rasterised while the scene loads, so later loads by path cost nothing.</summary>
        public List<string> Preload { get; } = new();
    }

    /// <summary>
    /// The top level accepts only the keys in the switch, and a missing "objects" simply gives no
    /// roots. Scene files take no parameters, so "params" is rejected here as an unknown key.
    /// </summary>
    public static SceneData ParseScene(ResourceStore store, string scenePath)
    {
        var file = store.DataFile(scenePath) ?? throw new ContentException(store.FullPath(scenePath + ".json"), "/", "", "scene file not found");
        var root = ReadJson(file);
        if (root.ValueKind != JsonValueKind.Object) throw new ContentException(file, "/", "", "a scene file holds one JSON object");
        var data = new SceneData { File = file };
        foreach (var p in root.EnumerateObject())
        {
            switch (p.Name)
            {
                case "preload":
                    foreach (var e in Array(p.Value, file, "/", "preload")) data.Preload.Add(Str(e, file, "/", "preload"));
                    break;
                case "objects":
                    // Each root gets its own set, seeded with the scene file, so an include
                    // leading back to the scene is caught while separate roots may include the
                    // same file.
                    foreach (var e in Array(p.Value, file, "/", "objects"))
                        data.Roots.Add(ParseObject(store, e, file, "", new HashSet<string> { file }, isFileRoot: false));
                    break;
                case "$comment": break;
                default: throw new ContentException(file, "/", p.Name, "unknown scene key (expected preload, objects)");
            }
        }
        return data;
    }

    public static Template ParseTemplate(ResourceStore store, string path)
    {
        var file = store.DataFile(path) ?? throw new ContentException(store.FullPath(path + ".json"), "/", "", "template not found");
        var json = ReadJson(file);
        // Unlike a scene's objects, the template's single object is a file root: it may carry
        // "params", and its parameters take their defaults.
        var root = ParseObject(store, json, file, "", new HashSet<string> { file }, isFileRoot: true, Parameters.Defaults(json, file));
        return new Template(path, root, file);
    }

    /// <summary>A file with a required parameter is only ever included: it is checked at each use, not alone.</summary>
    public static bool IsIncludeOnly(ResourceStore store, string path) =>
        store.DataFile(path) is { } file && ReadJson(file) is { ValueKind: JsonValueKind.Object } root
        && root.TryGetProperty("params", out var ps) && ps.ValueKind == JsonValueKind.Object
        && ps.EnumerateObject().Any(p => p.Value.ValueKind == JsonValueKind.Null);

    private static JsonElement ReadJson(string file) => CheckedFile.ReadJson(file);

    /// <summary>
    /// Reads an object with no parameters in scope, as a scene's roots need.
    /// </summary>
    private static ObjectData ParseObject(ResourceStore store, JsonElement e, string file, string parentPath, HashSet<string> including, bool isFileRoot) =>
        ParseObject(store, e, file, parentPath, including, isFileRoot, Parameters.None);

    /// <summary>
    /// An entry with "include" returns the included file's top object, changed by the use; any
    /// other entry makes a new object. The scope holds the parameters of the file the entry is
    /// written in, and the including set holds only the files open on the current chain.
    /// </summary>
    private static ObjectData ParseObject(ResourceStore store, JsonElement e, string file, string parentPath, HashSet<string> including, bool isFileRoot, Parameters scope)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new ContentException(file, parentPath + "/?", "", "an object entry must be a JSON object");
        // The name is resolved before the path that errors will show, so an error in the name
        // itself uses "?". A nameless include under "/Room" is likewise reported as "/Room/?".
        string name = e.TryGetProperty("name", out var n) ? Str(scope.Apply(n, file, parentPath + "/?", "name"), file, parentPath + "/?", "name") : "";
        string path = parentPath + "/" + (name.Length > 0 ? name : "?");

        if (e.TryGetProperty("include", out var inc))
        {
            // The include path is read as written: parameters are not filled in here.
            var incPath = Str(inc, file, path, "include");
            var incFile = store.DataFile(incPath) ?? throw new ContentException(file, path, "include", $"no data file '{incPath}'");
            // Add returns false when the file is already open further up the chain, as when A
            // includes B and B includes A. Without this check the recursion would not end.
            if (!including.Add(incFile)) throw new ContentException(file, path, "include", $"'{incPath}' includes itself");
            var incJson = ReadJson(incFile);
            // Values in "with" are resolved in this file's scope, but the included file sees only
            // the resulting table, not this file's parameters.
            var inner = Parameters.ForUse(incJson, incFile, incPath, e, scope, file, path);
            // The parent path starts empty again, so errors inside the included file show paths
            // within that file.
            var included = ParseObject(store, incJson, incFile, "", including, isFileRoot: true, inner);
            // Taken out again so the same file can be included beside this use, or by a child the
            // use adds below.
            including.Remove(incFile);
            if (name.Length > 0) included.Name = name;
            // When the included file's top object is itself a use, this replaces the file set by
            // the inner call, so the outermost use remains.
            included.UseFile = file;
            // The included object is complete by now, so these keys override its values, in the
            // order they are written.
            foreach (var p in e.EnumerateObject())
            {
                switch (p.Name)
                {
                    case "include": case "name": case "with": case "$comment": break;
                    case "params" when isFileRoot: break; // a file that is itself a use of another declares its own
                    case "components":
                        // The entry is parsed with this file's scope, then merged into the
                        // included object's components.
                        foreach (var c in Array(p.Value, file, path, "components"))
                            OverrideComponent(included, ParseComponent(c, file, path, scope), file, path);
                        break;
                    case "children":
                        foreach (var c in Array(p.Value, file, path, "children"))
                        {
                            // The child belongs to this file: its path continues from the use and
                            // its parameters come from this scope.
                            var child = ParseObject(store, c, file, path, including, isFileRoot: false, scope);
                            child.AddedAtUse = true;
                            included.Children.Add(child);
                        }
                        break;
                    default:
                        if (!SetObjectKey(included, p.Name, scope.Apply(p.Value, file, path, p.Name), file, path))
                            throw new ContentException(file, path, p.Name, "unknown key for an include (expected name, tag, layer, active, position, at, rotation, scale, components, children, with)");
                        break;
                }
            }
            return included;
        }

        // Only an object without an include must have a name, since a use can keep the included
        // object's.
        if (name.Length == 0) throw new ContentException(file, path, "name", "every object needs a name");
        var obj = new ObjectData { Name = name, File = file, PathInFile = path, IsFileRoot = isFileRoot };
        foreach (var p in e.EnumerateObject())
        {
            switch (p.Name)
            {
                case "name": case "$comment": break;
                case "params" when isFileRoot: break; // read by the use
                case "components":
                    // Entries are added without merging, so two of the same type stay two
                    // components.
                    foreach (var c in Array(p.Value, file, path, "components")) obj.Components.Add(ParseComponent(c, file, path, scope));
                    break;
                case "children":
                    foreach (var c in Array(p.Value, file, path, "children"))
                        obj.Children.Add(ParseObject(store, c, file, path, including, isFileRoot: false, scope));
                    break;
                default:
                    if (!SetObjectKey(obj, p.Name, scope.Apply(p.Value, file, path, p.Name), file, path))
                        throw new ContentException(file, path, p.Name, "unknown object key");
                    break;
            }
        }
        return obj;
    }

    /// <summary>
    /// Expects a value whose parameters are already filled in. Returns false for an unknown key, so
    /// each caller can word its own error; a known key with a bad value throws.
    /// </summary>
    private static bool SetObjectKey(ObjectData obj, string key, JsonElement v, string file, string path)
    {
        switch (key)
        {
            case "tag": obj.Tag = Str(v, file, path, "tag"); return true;
            case "layer": obj.Layer = Int(v, file, path, "layer"); return true;
            case "active": obj.Active = Bool(v, file, path, "active"); return true;
            case "position": obj.Position = Vec3(v, file, path, "position"); return true;
            case "at": obj.Position = CanvasPoint(v, file, path); return true;
            case "rotation":
                // A single number turns about z: 90 gives (0, 0, 90).
                obj.Rotation = v.ValueKind == JsonValueKind.Number ? new Vector3(0, 0, v.GetSingle()) : Vec3(v, file, path, "rotation");
                return true;
            case "scale":
                // A single number scales all three axes, so 2 gives (2, 2, 2). A list without z
                // gets 1 there, so [2, 3] gives (2, 3, 1) and does not flatten the object.
                obj.Scale = v.ValueKind == JsonValueKind.Number ? new Vector3(v.GetSingle()) : Vec3(v, file, path, "scale", 1f);
                return true;
            default: return false;
        }
    }

    /// <summary>
    /// The type is resolved first because the field labels used in errors are built from it. It may
    /// come from a parameter, but must end up as a text.
    /// </summary>
    private static ComponentData ParseComponent(JsonElement c, string file, string path, Parameters scope)
    {
        if (c.ValueKind != JsonValueKind.Object || !c.TryGetProperty("type", out var t)
            || (t = scope.Apply(t, file, path, "components")).ValueKind != JsonValueKind.String)
            throw new ContentException(file, path, "components", "each component is an object with a \"type\"");
        var data = new ComponentData { Type = t.GetString()!, Fields = new Dictionary<string, JsonElement>(StringComparer.Ordinal) };
        foreach (var f in c.EnumerateObject())
        {
            if (f.Name is "type" or "$comment") continue;
            var label = $"{data.Type}.{f.Name}";
            // The origin stays null when no parameter was used or only defaults were; no entry is
            // then made in Origins.
            data.Fields[f.Name] = scope.Apply(f.Value, file, path, label, out var origin).Clone();
            if (origin != null) data.Origins[f.Name] = origin;
        }
        return data;
    }

    /// <summary>A use's component entry sets fields of the included object's first component of that type, or
    /// adds the component when it has none. Errors in those fields name the use.</summary>
    private static void OverrideComponent(ObjectData target, ComponentData given, string file, string path)
    {
        // If the target has A = 1 and B = 2 and the use gives B = 5, A stays 1, B becomes 5 and
        // only B is marked as set at the use. In a newly added component all given fields are
        // marked.
        var existing = target.Components.Find(c => c.Type == given.Type);
        if (existing == null) target.Components.Add(existing = new ComponentData { Type = given.Type, Fields = new(StringComparer.Ordinal) });
        foreach (var (field, value) in given.Fields)
        {
            // Replaces the whole value; lists and objects are not merged.
            existing.Fields[field] = value;
            existing.SetAtUse.Add(field);
            // If the value came through a parameter, the place that gave the parameter is kept;
            // otherwise the origin is this use.
            existing.Origins[field] = given.Origins.TryGetValue(field, out var o) ? o : new FieldOrigin(file, path, $"{given.Type}.{field}");
        }
    }

    /// <summary>A point of the 1920x1080 art canvas (y down) as a world position (100 pixels to a unit, y up).</summary>
    public static Vector3 CanvasToWorld(float px, float py) => new((px - 960f) / Sprite.PixelsPerUnit, (540f - py) / Sprite.PixelsPerUnit, 0);

    /// <summary>
    /// [960, 540], the middle of the canvas, becomes (0, 0, 0). A third number is accepted but
    /// dropped, as the result's z is 0.
    /// </summary>
    private static Vector3 CanvasPoint(JsonElement e, string file, string path)
    {
        var v = Vec3(e, file, path, "at");
        return CanvasToWorld(v.X, v.Y);
    }

    internal static JsonElement.ArrayEnumerator Array(JsonElement e, string file, string path, string field) =>
        e.ValueKind == JsonValueKind.Array ? e.EnumerateArray() : throw new ContentException(file, path, field, "expected a list");

    /// <summary>
    /// An empty text passes, so callers that need content must check for it, as ParseObject does
    /// for names.
    /// </summary>
    internal static string Str(JsonElement e, string file, string path, string field) =>
        e.ValueKind == JsonValueKind.String ? e.GetString()! : throw new ContentException(file, path, field, "expected a text");

    private static bool Bool(JsonElement e, string file, string path, string field) =>
        e.ValueKind is JsonValueKind.True or JsonValueKind.False ? e.GetBoolean() : throw new ContentException(file, path, field, "expected true or false");

    /// <summary>
    /// Fractions such as 1.5 and numbers beyond the 32-bit range, such as 3000000000, fail with the
    /// same error.
    /// </summary>
    private static int Int(JsonElement e, string file, string path, string field) =>
        e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out var i) ? i : throw new ContentException(file, path, field, "expected a whole number");

    /// <summary>
    /// Takes two or three numbers; missingZ fills the third when it is left out.
    /// </summary>
    internal static Vector3 Vec3(JsonElement e, string file, string path, string field, float missingZ = 0f)
    {
        if (e.ValueKind != JsonValueKind.Array) throw new ContentException(file, path, field, "expected [x, y] or [x, y, z]");
        var v = new float[3] { 0, 0, missingZ };
        int i = 0;
        foreach (var x in e.EnumerateArray())
        {
            // The count is tested before the store, so a fourth entry raises a content error
            // instead of running past the array.
            if (i >= 3 || x.ValueKind != JsonValueKind.Number) throw new ContentException(file, path, field, "expected [x, y] or [x, y, z]");
            v[i++] = x.GetSingle();
        }
        if (i < 2) throw new ContentException(file, path, field, "expected [x, y] or [x, y, z]");
        return new Vector3(v[0], v[1], v[2]);
    }
}
