using System.Text.Json;

namespace FourWalls.Platform;

/// <summary>The game's settings, read from one flat JSON file in content ("settings.json") and overridable
/// on the command line. Names and values are checked against <see cref="KnownSettings"/>: an unknown name or a
/// bad value is reported once in <see cref="Problems"/>, and a bad value's default is used.</summary>
public sealed class Settings
{
    private readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);
    private readonly List<string> _problems = new();

    /// <summary>Each problem once, in the order found.</summary>
    public IReadOnlyList<string> Problems => _problems;

    public static Settings Load(string path)
    {
        var s = new Settings();
        JsonElement root;
        try { root = CheckedFile.ReadJson(path); }
        catch (ContentException e) { s.Report(e.Message + "; using defaults"); return s; }
        if (root.ValueKind != JsonValueKind.Object) { s.Report($"{path}: expected an object of settings; using defaults"); return s; }
        foreach (var p in root.EnumerateObject())
        {
            if (p.Name == "$comment") continue;
            var known = KnownSettings.Find(p.Name);
            if (known == null) s.Report($"{path}: {KnownSettings.Unknown(p.Name)}");
            var value = p.Value.ValueKind switch
            {
                JsonValueKind.String when known?.Kind != SettingKind.Names => p.Value.GetString()!,
                JsonValueKind.True or JsonValueKind.False when known?.Kind is null or SettingKind.Flag => p.Value.GetRawText(),
                JsonValueKind.Number when known?.Kind is null or SettingKind.Number => p.Value.GetRawText(),
                JsonValueKind.Array when known?.Kind is null or SettingKind.Names && p.Value.EnumerateArray().All(e => e.ValueKind == JsonValueKind.String) =>
                    string.Join(",", p.Value.EnumerateArray().Select(e => e.GetString())),
                _ => null,
            };
            if (value == null) { s.Report($"{path}: setting '{p.Name}': expected {Expected(known)}; using its default"); continue; }
            if (known?.Check(value) is { } why)
            {
                // an address is refused (and logged) when opened, so it is kept to name it there
                bool keep = known.Kind == SettingKind.Address;
                s.Report($"{path}: setting '{p.Name}': {why}{(keep ? "; it will not be opened" : "; using its default")}");
                if (!keep) continue;
            }
            s._values[p.Name] = value;
        }
        return s;
    }

    /// <summary>Raised with the key after a value is set, so a setting changed while the game runs takes effect.</summary>
    public event Action<string>? Changed;

    /// <summary>A value from the command line (--set): checked like the file's; a bad one leaves the setting as it was.</summary>
    public void Set(string key, string value)
    {
        var known = KnownSettings.Find(key);
        if (known == null) Report($"--set {KnownSettings.Unknown(key)}");
        else if (known.Check(value) is { } why)
        {
            bool keep = known.Kind == SettingKind.Address;
            Report($"--set setting '{key}': {why}{(keep ? "; it will not be opened" : "; ignored")}");
            if (!keep) return;
        }
        _values[key] = value;
        Changed?.Invoke(key);
    }

    public string GetString(string key, string fallback = "") => _values.TryGetValue(key, out var v) ? v : fallback;

    public bool GetBool(string key, bool fallback)
    {
        if (!_values.TryGetValue(key, out var v)) return fallback;
        if (bool.TryParse(v, out var b)) return b;
        Report($"setting '{key}': '{v}' is not true or false; using {fallback.ToString().ToLowerInvariant()}");
        return fallback;
    }

    public int GetInt(string key, int fallback) =>
        _values.TryGetValue(key, out var v) && int.TryParse(v, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out var n) ? n : fallback;

    public string[] GetList(string key, string[] fallback)
    {
        if (!_values.TryGetValue(key, out var v)) return fallback;
        var list = v.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        if (list.Length > 0) return list;
        Report($"setting '{key}': the list is empty; using {string.Join(", ", fallback)}");
        return fallback;
    }

    private void Report(string problem)
    {
        if (!_problems.Contains(problem)) _problems.Add(problem);
    }

    private static string Expected(SettingRule? known) => known?.Kind switch
    {
        SettingKind.Flag => "true or false",
        SettingKind.Number => "a whole number",
        SettingKind.Names => "a list of names, e.g. [\"Menu\", \"Room\"]",
        SettingKind.Text or SettingKind.Address => "a text",
        _ => "a text, a number, true or false, or a list of texts",
    };
}
