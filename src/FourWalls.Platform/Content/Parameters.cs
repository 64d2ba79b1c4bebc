/*
 * Builds the table of parameter values for one use of a file and fills them into JSON values.
 * ForUse makes the table for an include and Defaults for a template loaded alone; the table is not
 * changed afterwards. Callers pass each JSON value through Apply, which hands texts to ApplyText
 * and rebuilds lists and objects through Write; both reach the table through Lookup. An optional
 * origin travels with each value, the place in the including file that gave it, so that a later
 * error can point there.
 */
using System.Buffers;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace FourWalls.Platform;

/// <summary>The parameters of one use of an included file: the defaults its "params" declare, overridden by the
/// use's "with". In that file "$name" as a whole text stands for the value (any JSON) and "${name}" inside a
/// text is replaced by it (a text or a number). A default of null makes the parameter required.</summary>
internal sealed partial class Parameters
{
    /// <summary>
    /// For files that take no parameters: the table is empty, so a whole text such as "$size" fails
    /// in Lookup.
    /// </summary>
    public static readonly Parameters None = new(new(StringComparer.Ordinal));

    /// <summary>
    /// Origin is null when the value is a declared default. Names must match in exact case.
    /// </summary>
    private readonly Dictionary<string, (JsonElement Value, SceneFile.FieldOrigin? Origin)> _values;

    private Parameters(Dictionary<string, (JsonElement, SceneFile.FieldOrigin?)> values) => _values = values;

    [GeneratedRegex(@"^\$([A-Za-z_][A-Za-z0-9_]*)$")]
    private static partial Regex Whole();

    [GeneratedRegex(@"\$\{([A-Za-z_][A-Za-z0-9_]*)\}")]
    private static partial Regex Inside();

    /// <summary>A use's parameters: errors in <c>with</c> name the use (its file and object path).</summary>
    public static Parameters ForUse(JsonElement included, string incFile, string incPath, JsonElement use, Parameters outer, string useFile, string usePath)
    {
        var declared = Declared(included, incFile);
        var values = new Dictionary<string, (JsonElement, SceneFile.FieldOrigin?)>(StringComparer.Ordinal);
        if (use.TryGetProperty("with", out var with))
        {
            if (with.ValueKind != JsonValueKind.Object) throw new ContentException(useFile, usePath, "with", "expected an object of parameter names and values");
            foreach (var p in with.EnumerateObject())
            {
                var field = "with." + p.Name;
                if (!declared.ContainsKey(p.Name))
                    throw new ContentException(useFile, usePath, field, $"{incPath} has no parameter '{p.Name}'" +
                        (declared.Count == 0 ? " (it takes none)" : $" (it takes {string.Join(", ", declared.Keys)})"));
                // The value is first resolved with the including file's own parameters, so "with":
                // {"w": "$size"} hands on that file's size. The origin then leads back to where
                // size was given; if there is none, this "with" entry becomes the origin.
                var v = outer.Apply(p.Value, useFile, usePath, field, out var origin).Clone();
                values[p.Name] = (v, origin ?? new SceneFile.FieldOrigin(useFile, usePath, field));
            }
        }
        // A null written in "with" counts as given, because its key is already in the table. Only
        // a null default that the use leaves uncovered is an error.
        foreach (var (key, value) in declared)
        {
            if (values.ContainsKey(key)) continue;
            if (value.ValueKind == JsonValueKind.Null) throw new ContentException(useFile, usePath, "with." + key, $"{incPath} needs the parameter '{key}'");
            values[key] = (value, null);
        }
        return new Parameters(values);
    }

    /// <summary>A template loaded on its own: every parameter takes its default.</summary>
    public static Parameters Defaults(JsonElement root, string file)
    {
        var values = new Dictionary<string, (JsonElement, SceneFile.FieldOrigin?)>(StringComparer.Ordinal);
        foreach (var (key, value) in Declared(root, file))
            values[key] = value.ValueKind == JsonValueKind.Null
                ? throw new ContentException(file, "/", "params." + key, "a template loaded on its own needs a default for every parameter")
                : (value, null);
        return new Parameters(values);
    }

    /// <summary>
    /// Defaults are kept as written: a "$x" inside one is not looked up. A root that is not an
    /// object gives an empty table here, and ParseObject then rejects it.
    /// </summary>
    private static Dictionary<string, JsonElement> Declared(JsonElement root, string file)
    {
        var declared = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("params", out var ps)) return declared;
        if (ps.ValueKind != JsonValueKind.Object) throw new ContentException(file, "/", "params", "expected an object of parameter names and default values");
        foreach (var p in ps.EnumerateObject())
            if (p.Name != "$comment") declared[p.Name] = p.Value.Clone();
        return declared;
    }

    public JsonElement Apply(JsonElement v, string file, string path, string field) => Apply(v, file, path, field, out _);

    /// <summary>The value with its parameters filled in; <paramref name="origin"/> is where the first one used was given.</summary>
    public JsonElement Apply(JsonElement v, string file, string path, string field, out SceneFile.FieldOrigin? origin)
    {
        origin = null;
        switch (v.ValueKind)
        {
            case JsonValueKind.String:
                return ApplyText(v, file, path, field, ref origin);
            // Without a '$' in the raw text there is nothing to fill in, so the element is
            // returned as it is instead of being rebuilt.
            case JsonValueKind.Array or JsonValueKind.Object when v.GetRawText().Contains('$'):
                var buffer = new ArrayBufferWriter<byte>();
                // The writer must be disposed before the buffer is parsed, since disposing flushes
                // its last bytes.
                using (var w = new Utf8JsonWriter(buffer)) Write(w, v, file, path, field, ref origin);
                // Cloned because the element would be unusable once its document is disposed.
                using (var doc = JsonDocument.Parse(buffer.WrittenMemory)) return doc.RootElement.Clone();
            default:
                return v;
        }
    }

    /// <summary>
    /// Copies the value depth first, sharing one origin across the whole tree. Property names are
    /// copied without substitution.
    /// </summary>
    private void Write(Utf8JsonWriter w, JsonElement v, string file, string path, string field, ref SceneFile.FieldOrigin? origin)
    {
        switch (v.ValueKind)
        {
            case JsonValueKind.String:
                // The result can be any JSON: with a = [1], the list ["$a", 2] becomes [[1], 2].
                ApplyText(v, file, path, field, ref origin).WriteTo(w);
                break;
            case JsonValueKind.Array:
                w.WriteStartArray();
                foreach (var e in v.EnumerateArray()) Write(w, e, file, path, field, ref origin);
                w.WriteEndArray();
                break;
            case JsonValueKind.Object:
                w.WriteStartObject();
                foreach (var p in v.EnumerateObject())
                {
                    w.WritePropertyName(p.Name);
                    // Comments are copied untouched, so a '$' in one cannot raise an unknown
                    // parameter error.
                    if (p.Name == "$comment") p.Value.WriteTo(w);
                    else Write(w, p.Value, file, path, field, ref origin);
                }
                w.WriteEndObject();
                break;
            default:
                v.WriteTo(w);
                break;
        }
    }

    /// <summary>
    /// With n = 5, "$n" gives the number 5 and "w${n}" gives the text "w5". Text such as "cost $n"
    /// matches neither form and stays unchanged.
    /// </summary>
    private JsonElement ApplyText(JsonElement v, string file, string path, string field, ref SceneFile.FieldOrigin? origin)
    {
        var s = v.GetString()!;
        if (!s.Contains('$')) return v;
        if (Whole().Match(s) is { Success: true } m) return Lookup(m.Groups[1].Value, file, path, field, ref origin);
        if (!s.Contains("${", StringComparison.Ordinal)) return v;
        // A lambda cannot capture a ref parameter, so the origin is worked on in a local and
        // written back after the replacement.
        var o = origin;
        var text = Inside().Replace(s, x =>
        {
            var name = x.Groups[1].Value;
            var value = Lookup(name, file, path, field, ref o);
            if (value.ValueKind == JsonValueKind.String) return value.GetString()!;
            if (value.ValueKind == JsonValueKind.Number) return value.GetRawText();
            const string Message = "is put in a text, so it must be a text or a number";
            // Blames the place that gave the value when it is known; a default has no origin, so
            // the text using it is named.
            throw _values[name].Origin is { } at
                ? new ContentException(at.File, at.ObjectPath, at.Field, $"{Message} (it sets {field} of {path} in {file})")
                : new ContentException(file, path, field, $"parameter '{name}' {Message}");
        });
        origin = o;
        return JsonSerializer.SerializeToElement(text);
    }

    private JsonElement Lookup(string name, string file, string path, string field, ref SceneFile.FieldOrigin? origin)
    {
        if (!_values.TryGetValue(name, out var p))
            throw new ContentException(file, path, field, $"no parameter '{name}'" + (_values.Count == 0 ? " (this file declares none in \"params\")" : $" (parameters: {string.Join(", ", _values.Keys)})"));
        // Keeps the first origin found. A default leaves it null, so in "${a}${b}" with only b
        // given, b's origin is taken.
        origin ??= p.Origin;
        return p.Value;
    }
}
