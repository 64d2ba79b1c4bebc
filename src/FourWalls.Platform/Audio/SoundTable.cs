using System.Text.Json;

namespace FourWalls.Platform;

/// <summary>One sound of the table: what file, how loud, and how it takes turns with other effects.</summary>
public sealed class SoundEntry
{
    /// <summary>Where it stands in the table, for messages: "cues.Drawer.used", "scores.Menu".</summary>
    public required string Key { get; init; }
    public required string Sound { get; init; }
    /// <summary>0 to 1, on top of the player's volumes.</summary>
    public float Volume { get; init; } = 1f;
    /// <summary>Of the effects cued in one frame only the one of highest priority plays (the later on a tie),
    /// so one press is one sound however many components answer it.</summary>
    public int Priority { get; init; } = 1;
    /// <summary>Plays beside the press effects instead of competing with them (a clock's tick).</summary>
    public bool Background { get; init; }
}

/// <summary>The sound table ("Sounds/sounds.json"): which sound each named cue plays, and the score of each
/// scene. A cue is "Class.action": a component's class (or one of its base classes) and the action it names.</summary>
public sealed class SoundTable
{
    public const string TablePath = "Sounds/sounds";

    public Dictionary<string, SoundEntry> Cues { get; } = new(StringComparer.Ordinal);
    public Dictionary<string, SoundEntry> Scores { get; } = new(StringComparer.Ordinal);
    /// <summary>What was wrong with the file, one line each, naming the file and the entry.</summary>
    public List<string> Problems { get; } = new();

    public IEnumerable<SoundEntry> All => Cues.Values.Concat(Scores.Values);

    /// <summary>Reads the table. Content without one has no sound; a broken one leaves the table empty (the game
    /// is then silent) with the reason in <see cref="Problems"/>.</summary>
    public static SoundTable Load(ResourceStore store)
    {
        var t = new SoundTable();
        var file = store.DataFile(TablePath);
        var shown = "content/" + TablePath + ".json";
        if (file == null) return t;
        try
        {
            var root = CheckedFile.ReadJson(file);
            if (root.ValueKind != JsonValueKind.Object) { t.Problems.Add($"{shown}: expected an object with \"cues\" and \"scores\""); return t; }
            foreach (var p in root.EnumerateObject())
            {
                switch (p.Name)
                {
                    case "cues": t.ReadSection(shown, p, t.Cues, checkKey: true); break;
                    case "scores": t.ReadSection(shown, p, t.Scores, checkKey: false); break;
                    case "$comment": break;
                    default: t.Problems.Add($"{shown}: {p.Name}: unknown section (cues, scores)"); break;
                }
            }
        }
        catch (ContentException e)
        {
            t.Problems.Add($"{shown}: {(e.ObjectPath.Length > 0 ? e.ObjectPath + ": " : "")}{e.Detail}; the game plays no sound");
        }
        return t;
    }

    private void ReadSection(string file, JsonProperty section, Dictionary<string, SoundEntry> into, bool checkKey)
    {
        if (section.Value.ValueKind != JsonValueKind.Object) { Problems.Add($"{file}: {section.Name}: expected an object"); return; }
        foreach (var p in section.Value.EnumerateObject())
        {
            if (p.Name == "$comment") continue;
            var where = $"{file}: {section.Name}.{p.Name}";
            if (checkKey && CueKeyProblem(p.Name) is { } bad) { Problems.Add($"{where}: {bad}"); continue; }
            if (Entry(section.Name + "." + p.Name, p.Value, where) is { } e) into[p.Name] = e;
        }
    }

    private SoundEntry? Entry(string key, JsonElement v, string where)
    {
        if (v.ValueKind == JsonValueKind.String) return new SoundEntry { Key = key, Sound = v.GetString()! };
        if (v.ValueKind != JsonValueKind.Object) { Problems.Add($"{where}: expected a sound path or {{\"sound\", \"volume\", \"priority\", \"background\"}}"); return null; }
        string? sound = null;
        float volume = 1f;
        int priority = 1;
        bool background = false;
        foreach (var f in v.EnumerateObject())
        {
            var x = f.Value;
            bool number = x.ValueKind == JsonValueKind.Number;
            switch (f.Name)
            {
                case "sound" when x.ValueKind == JsonValueKind.String: sound = x.GetString(); break;
                case "volume" when number && x.GetDouble() is >= 0 and <= 1: volume = (float)x.GetDouble(); break;
                case "priority" when number && x.TryGetInt32(out var pr): priority = pr; break;
                case "background" when x.ValueKind is JsonValueKind.True or JsonValueKind.False: background = x.GetBoolean(); break;
                case "$comment": break;
                case "sound" or "volume" or "priority" or "background": Problems.Add($"{where}.{f.Name}: bad value {x.GetRawText()}"); return null;
                default: Problems.Add($"{where}.{f.Name}: unknown field"); return null;
            }
        }
        if (sound == null) { Problems.Add($"{where}: names no sound"); return null; }
        return new SoundEntry { Key = key, Sound = sound, Volume = volume, Priority = priority, Background = background };
    }

    /// <summary>A cue key is "Class.action" with a component class the game has.</summary>
    private static string? CueKeyProblem(string key)
    {
        int dot = key.IndexOf('.');
        if (dot <= 0 || dot == key.Length - 1) return "a cue is named \"Class.action\"";
        var cls = key[..dot];
        return ComponentTypes.IsClassName(cls) ? null : $"no component class {cls}";
    }

    /// <summary>The class name a cue key uses: generic classes without their arity ("ItemUseTarget").</summary>
    public static string ClassName(Type t)
    {
        var n = t.Name;
        int tick = n.IndexOf('`');
        return tick < 0 ? n : n[..tick];
    }
}
