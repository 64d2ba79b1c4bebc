using System.Globalization;
using System.Text.Json;

namespace FourWalls.Platform;

/// <summary>A setting the player changes in the game: its name, default and the values it takes.</summary>
public sealed record PlayerSetting(string Name, string Default, string[]? Choices = null, int Min = 0, int Max = 0)
{
    public bool IsBool => Default is "true" or "false";
    public bool IsNumber => Choices == null && !IsBool && Max > Min;

    /// <summary>The value in its one spelling, or null when it is not one of this setting's values.</summary>
    public string? Normalise(string value)
    {
        value = value.Trim();
        if (IsBool) return bool.TryParse(value, out var b) ? (b ? "true" : "false") : null;
        if (IsNumber)
            return int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n) && n >= Min && n <= Max
                ? n.ToString(CultureInfo.InvariantCulture) : null;
        return Choices != null && Array.IndexOf(Choices, value) >= 0 ? value : null;
    }
}

/// <summary>The player's own settings, kept in "settings.json" of the per-user config folder and laid over the
/// game's settings from content. A missing file means the defaults; a broken one is reported in one line and
/// the defaults are used, and it is left as it is until the player changes a setting, when it is kept aside
/// as "settings.json.broken" and a good file written in its place.</summary>
public sealed class PlayerSettings
{
    public const string FileName = "settings.json";
    public const int Version = 1;
    public static readonly string[] WindowSizes = { "1280x720", "1600x900", "1920x1080", "2560x1440", "3840x2160" };

    /// <summary>Every setting the player can change, in the order the settings panel shows them.</summary>
    public static readonly IReadOnlyList<PlayerSetting> Known = new PlayerSetting[]
    {
        new("masterVolume", "100", Min: 0, Max: 100),
        new("effectsVolume", "100", Min: 0, Max: 100),
        new("musicVolume", "100", Min: 0, Max: 100),
        new("muteWhenUnfocused", "true"),
        new("fullscreen", "false"),
        new("windowSize", "1280x720", WindowSizes),
        new("adsEnabled", "true"),
        new("reducedMotion", "false"),
        new("textSize", "100", new[] { "100", "125", "150" }),
        new("colourAssist", "false"),
    };

    private readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);
    private readonly Settings _settings;
    private bool _broken;

    private PlayerSettings(string? path, Settings settings)
    {
        Path = path;
        _settings = settings;
    }

    /// <summary>The file, or null when nothing is kept (tests, content checks).</summary>
    public string? Path { get; }

    /// <summary>What was wrong with the file, one line each; the game prints them as warnings.</summary>
    public List<string> Problems { get; } = new();

    /// <summary>Raised with the setting's name after the player changed it.</summary>
    public event Action<string>? Changed;

    public static PlayerSetting? Find(string name)
    {
        foreach (var s in Known) if (s.Name == name) return s;
        return null;
    }

    /// <summary>Settings kept in memory only.</summary>
    public static PlayerSettings InMemory(Settings settings) => new(null, settings);

    /// <summary>Reads the player's file from <paramref name="configFolder"/> and lays its values over
    /// <paramref name="settings"/> (the command line's overrides go on top afterwards).</summary>
    public static PlayerSettings Load(string configFolder, Settings settings)
    {
        var p = new PlayerSettings(System.IO.Path.Combine(configFolder, FileName), settings);
        p.Read();
        foreach (var (k, v) in p._values) settings.Set(k, v);
        return p;
    }

    private void Read()
    {
        string text;
        try
        {
            if (!File.Exists(Path)) return;
            text = File.ReadAllText(Path!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Problems.Add($"{Path}: cannot be read ({e.Message}); using the default settings");
            return;
        }
        try
        {
            using var doc = JsonDocument.Parse(text);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new JsonException("expected an object of settings");
            if (!root.TryGetProperty("version", out var version) || version.ValueKind != JsonValueKind.Number || version.GetRawText() != "1")
                throw new JsonException($"expected \"version\": {Version}");
            foreach (var prop in root.EnumerateObject())
            {
                if (prop.Name == "version") continue;
                var known = Find(prop.Name);
                var raw = prop.Value.ValueKind switch
                {
                    JsonValueKind.String => prop.Value.GetString(),
                    JsonValueKind.True => "true",
                    JsonValueKind.False => "false",
                    JsonValueKind.Number => prop.Value.GetRawText(),
                    _ => null,
                };
                if (known == null) Problems.Add($"{Path}: unknown setting '{prop.Name}' ignored");
                else if (raw == null || known.Normalise(raw) is not { } value) Problems.Add($"{Path}: setting '{prop.Name}': {prop.Value.GetRawText()} is not one of its values; using {known.Default}");
                else _values[prop.Name] = value;
            }
        }
        catch (JsonException e)
        {
            _values.Clear();
            _broken = true;
            Problems.Add($"{Path}: not a settings file ({e.Message}); using the default settings");
        }
    }

    /// <summary>The setting's current value: the game's settings (player's file, then the command line).</summary>
    public string Get(string name)
    {
        var known = Find(name);
        var value = _settings.GetString(name, known?.Default ?? "");
        // a value from elsewhere (--set) that the setting does not take counts as its default
        return known == null ? value : known.Normalise(value) ?? known.Default;
    }

    public bool GetBool(string name) => Get(name) == "true";

    public int GetInt(string name) =>
        int.TryParse(Get(name), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n) ? n : int.Parse(Find(name)!.Default, CultureInfo.InvariantCulture);

    /// <summary>The player changes a setting: it applies at once (through <see cref="Changed"/>) and is saved.
    /// A value the setting does not take is refused.</summary>
    /// <returns>false when the value was refused</returns>
    public bool Set(string name, string value)
    {
        if (Find(name) is not { } known || known.Normalise(value) is not { } v) return false;
        _values[name] = v;
        _settings.Set(name, v);
        Save();
        Changed?.Invoke(name);
        return true;
    }

    private void Save()
    {
        if (Path == null) return;
        try
        {
            if (_broken && File.Exists(Path)) File.Copy(Path, Path + ".broken", overwrite: true);
            _broken = false;
            using var buffer = new MemoryStream();
            using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
            {
                w.WriteStartObject();
                w.WriteNumber("version", Version);
                foreach (var s in Known)
                {
                    if (!_values.TryGetValue(s.Name, out var v)) continue;
                    if (s.IsBool) w.WriteBoolean(s.Name, v == "true");
                    else if (s.IsNumber || s.Name == "textSize") w.WriteNumber(s.Name, int.Parse(v, CultureInfo.InvariantCulture));
                    else w.WriteString(s.Name, v);
                }
                w.WriteEndObject();
            }
            SafeFile.WriteAllBytes(Path, buffer.ToArray());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // the change still holds for this run
            Problems.Add($"{Path}: the settings could not be saved ({e.Message})");
            Console.Error.WriteLine($"warning: {Path}: the settings could not be saved ({e.Message})");
        }
    }
}
