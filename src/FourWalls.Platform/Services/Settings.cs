using System.Text.Json;

namespace FourWalls.Platform;

/// <summary>The game's settings, read from one flat JSON file in content ("settings.json") and overridable
/// on the command line. A bad value is reported in <see cref="Problems"/> and its default is used.</summary>
public sealed class Settings
{
    private readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);

    public List<string> Problems { get; } = new();

    public static Settings Load(string path)
    {
        var s = new Settings();
        if (!File.Exists(path)) { s.Problems.Add($"{path}: not found; using defaults"); return s; }
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (doc.RootElement.ValueKind != JsonValueKind.Object) { s.Problems.Add($"{path}: expected an object of settings"); return s; }
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                switch (p.Value.ValueKind)
                {
                    case JsonValueKind.String: s._values[p.Name] = p.Value.GetString()!; break;
                    case JsonValueKind.True: s._values[p.Name] = "true"; break;
                    case JsonValueKind.False: s._values[p.Name] = "false"; break;
                    case JsonValueKind.Number: s._values[p.Name] = p.Value.GetRawText(); break;
                    case JsonValueKind.Array:
                        s._values[p.Name] = string.Join(",", p.Value.EnumerateArray().Select(e => e.ToString()));
                        break;
                    default: s.Problems.Add($"{path}: setting '{p.Name}' has an unsupported value"); break;
                }
            }
        }
        catch (JsonException e) { s.Problems.Add($"{path}: not valid JSON ({e.Message}); using defaults"); }
        return s;
    }

    public void Set(string key, string value) => _values[key] = value;

    public string GetString(string key, string fallback = "") => _values.TryGetValue(key, out var v) ? v : fallback;

    public bool GetBool(string key, bool fallback)
    {
        if (!_values.TryGetValue(key, out var v)) return fallback;
        if (bool.TryParse(v, out var b)) return b;
        Problems.Add($"setting '{key}': '{v}' is not true or false; using {fallback.ToString().ToLowerInvariant()}");
        return fallback;
    }

    public string[] GetList(string key, string[] fallback)
    {
        if (!_values.TryGetValue(key, out var v)) return fallback;
        var list = v.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        if (list.Length > 0) return list;
        Problems.Add($"setting '{key}': the list is empty; using {string.Join(", ", fallback)}");
        return fallback;
    }
}
