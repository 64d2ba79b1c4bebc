using System.Text.Json;

namespace FourWalls.Platform;

/// <summary>Parses scene and template files (format: content/README.md) into object data, following includes.
/// Field values stay as JSON until the binder sets them on the components.</summary>
public static class SceneFile
{
    public sealed class ComponentData
    {
        public required string Type { get; init; }
        public required Dictionary<string, JsonElement> Fields { get; init; }
    }

    public sealed class ObjectData
    {
        public required string Name { get; set; }
        public string Tag { get; set; } = GameObject.Untagged;
        public int Layer { get; set; }
        public bool Active { get; set; } = true;
        public Vector3 Position { get; set; }
        public Vector3 Rotation { get; set; }
        public Vector3 Scale { get; set; } = Vector3.One;
        public List<ComponentData> Components { get; } = new();
        public List<ObjectData> Children { get; } = new();
        /// <summary>The file this object was written in, for errors and relative references.</summary>
        public required string File { get; init; }
        /// <summary>True for the top object of its file: relative references start there.</summary>
        public bool IsFileRoot { get; set; }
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

    private static readonly JsonDocumentOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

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
        var root = ParseObject(store, ReadJson(file), file, "", new HashSet<string> { file }, isFileRoot: true);
        return new Template(path, root, file);
    }

    private static JsonElement ReadJson(string file)
    {
        try
        {
            using var doc = JsonDocument.Parse(System.IO.File.ReadAllText(file), Options);
            return doc.RootElement.Clone();
        }
        catch (JsonException e)
        {
            throw new ContentException(file, $"line {e.LineNumber + 1}", "", "not valid JSON: " + e.Message);
        }
    }

    private static ObjectData ParseObject(ResourceStore store, JsonElement e, string file, string parentPath, HashSet<string> including, bool isFileRoot)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new ContentException(file, parentPath + "/?", "", "an object entry must be a JSON object");
        string name = e.TryGetProperty("name", out var n) ? Str(n, file, parentPath + "/?", "name") : "";
        string path = parentPath + "/" + (name.Length > 0 ? name : "?");

        ObjectData obj;
        if (e.TryGetProperty("include", out var inc))
        {
            var incPath = Str(inc, file, path, "include");
            var incFile = store.DataFile(incPath) ?? throw new ContentException(file, path, "include", $"no data file '{incPath}'");
            if (!including.Add(incFile)) throw new ContentException(file, path, "include", $"'{incPath}' includes itself");
            obj = ParseObject(store, ReadJson(incFile), incFile, "", including, isFileRoot: true);
            including.Remove(incFile);
            if (name.Length > 0) obj.Name = name;
            foreach (var p in e.EnumerateObject())
            {
                switch (p.Name)
                {
                    case "include": case "name": case "$comment": break;
                    case "active": obj.Active = Bool(p.Value, file, path, "active"); break;
                    case "position": obj.Position = Vec3(p.Value, file, path, "position"); break;
                    case "at": obj.Position = CanvasPoint(p.Value, file, path); break;
                    default: throw new ContentException(file, path, p.Name, "an include may only set name, active, position or at");
                }
            }
            return obj;
        }

        if (name.Length == 0) throw new ContentException(file, path, "name", "every object needs a name");
        obj = new ObjectData { Name = name, File = file, PathInFile = path, IsFileRoot = isFileRoot };
        foreach (var p in e.EnumerateObject())
        {
            switch (p.Name)
            {
                case "name": case "$comment": break;
                case "tag": obj.Tag = Str(p.Value, file, path, "tag"); break;
                case "layer": obj.Layer = Int(p.Value, file, path, "layer"); break;
                case "active": obj.Active = Bool(p.Value, file, path, "active"); break;
                case "position": obj.Position = Vec3(p.Value, file, path, "position"); break;
                case "at": obj.Position = CanvasPoint(p.Value, file, path); break;
                case "rotation":
                    obj.Rotation = p.Value.ValueKind == JsonValueKind.Number ? new Vector3(0, 0, p.Value.GetSingle()) : Vec3(p.Value, file, path, "rotation");
                    break;
                case "scale":
                    obj.Scale = p.Value.ValueKind == JsonValueKind.Number ? new Vector3(p.Value.GetSingle()) : Vec3(p.Value, file, path, "scale", 1f);
                    break;
                case "components":
                    foreach (var c in Array(p.Value, file, path, "components"))
                    {
                        if (c.ValueKind != JsonValueKind.Object || !c.TryGetProperty("type", out var t) || t.ValueKind != JsonValueKind.String)
                            throw new ContentException(file, path, "components", "each component is an object with a \"type\"");
                        var fields = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
                        foreach (var f in c.EnumerateObject())
                            if (f.Name != "type" && f.Name != "$comment") fields[f.Name] = f.Value.Clone();
                        obj.Components.Add(new ComponentData { Type = t.GetString()!, Fields = fields });
                    }
                    break;
                case "children":
                    foreach (var c in Array(p.Value, file, path, "children"))
                        obj.Children.Add(ParseObject(store, c, file, path, including, isFileRoot: false));
                    break;
                default: throw new ContentException(file, path, p.Name, "unknown object key");
            }
        }
        return obj;
    }

    /// <summary>A point of the 1920x1080 art canvas (y down) as a world position (100 pixels to a unit, y up).</summary>
    public static Vector3 CanvasToWorld(float px, float py) => new((px - 960f) / Sprite.PixelsPerUnit, (540f - py) / Sprite.PixelsPerUnit, 0);

    private static Vector3 CanvasPoint(JsonElement e, string file, string path)
    {
        var v = Vec3(e, file, path, "at");
        return CanvasToWorld(v.X, v.Y);
    }

    private static JsonElement.ArrayEnumerator Array(JsonElement e, string file, string path, string field) =>
        e.ValueKind == JsonValueKind.Array ? e.EnumerateArray() : throw new ContentException(file, path, field, "expected a list");

    private static string Str(JsonElement e, string file, string path, string field) =>
        e.ValueKind == JsonValueKind.String ? e.GetString()! : throw new ContentException(file, path, field, "expected a text");

    private static bool Bool(JsonElement e, string file, string path, string field) =>
        e.ValueKind is JsonValueKind.True or JsonValueKind.False ? e.GetBoolean() : throw new ContentException(file, path, field, "expected true or false");

    private static int Int(JsonElement e, string file, string path, string field) =>
        e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out var i) ? i : throw new ContentException(file, path, field, "expected a whole number");

    internal static Vector3 Vec3(JsonElement e, string file, string path, string field, float missingZ = 0f)
    {
        if (e.ValueKind != JsonValueKind.Array) throw new ContentException(file, path, field, "expected [x, y] or [x, y, z]");
        var v = new float[3] { 0, 0, missingZ };
        int i = 0;
        foreach (var x in e.EnumerateArray())
        {
            if (i >= 3 || x.ValueKind != JsonValueKind.Number) throw new ContentException(file, path, field, "expected [x, y] or [x, y, z]");
            v[i++] = x.GetSingle();
        }
        if (i < 2) throw new ContentException(file, path, field, "expected [x, y] or [x, y, z]");
        return new Vector3(v[0], v[1], v[2]);
    }
}
