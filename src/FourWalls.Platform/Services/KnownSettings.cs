using System.Globalization;

namespace FourWalls.Platform;

public enum SettingKind
{
    /// <summary>Any text (an identifier).</summary>
    Text,
    /// <summary>An http or https address.</summary>
    Address,
    /// <summary>true or false.</summary>
    Flag,
    /// <summary>A whole number from Min to Max, or one of Choices when given.</summary>
    Number,
    /// <summary>A list of names (the scene build list).</summary>
    Names,
}

/// <summary>One setting the game knows: its name and what its value must be.</summary>
public sealed record SettingRule(string Name, SettingKind Kind, int Min = 0, int Max = 0, int[]? Choices = null)
{
    /// <summary>Why a value (as text: a list is comma-separated) does not fit, or null when it does.</summary>
    public string? Check(string value)
    {
        switch (Kind)
        {
            case SettingKind.Flag:
                return bool.TryParse(value, out _) ? null : $"'{value}' is not true or false";
            case SettingKind.Number:
                if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n))
                    return $"'{value}' is not a whole number";
                if (Choices != null) return Choices.Contains(n) ? null : $"{n} is not one of {string.Join(", ", Choices)}";
                return n >= Min && n <= Max ? null : $"{n} is not from {Min} to {Max}";
            case SettingKind.Names:
                return value.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Length > 0 ? null : "the list is empty";
            case SettingKind.Address:
                return value.Length == 0 || Links.IsWebAddress(value, out _) ? null : $"'{CheckedFile.OneLine(value)}' is not an http or https address";
            default:
                return null;
        }
    }
}

/// <summary>Every setting the game reads, in one place: the settings file and --set are checked against it, and
/// a name that is not here is reported with the nearest one that is. Add a setting here when code reads it.</summary>
public static class KnownSettings
{
    public static readonly IReadOnlyList<SettingRule> All = new SettingRule[]
    {
        new("scenes", SettingKind.Names),
        new("rateUrl", SettingKind.Address),
        new("brontleUrl", SettingKind.Address),
        new("tarvikUrl", SettingKind.Address),
        new("walkthroughUrl", SettingKind.Address),
        new("masterVolume", SettingKind.Number, 0, 100),
        new("effectsVolume", SettingKind.Number, 0, 100),
        new("musicVolume", SettingKind.Number, 0, 100),
        new("muteWhenUnfocused", SettingKind.Flag),
        new("adsEnabled", SettingKind.Flag),
        new("adsAppId", SettingKind.Text),
        new("adsBannerUnit", SettingKind.Text),
        new("adsInterstitialUnit", SettingKind.Text),
        // changed by the player in the settings panel (with the volumes above; defaults and order: PlayerSettings.Known)
        new("fullscreen", SettingKind.Flag),
        new("windowSize", SettingKind.Text),
        new("reducedMotion", SettingKind.Flag),
        new("textSize", SettingKind.Number, Choices: new[] { 100, 125, 150 }),
        new("colourAssist", SettingKind.Flag),
    };

    public static SettingRule? Find(string name)
    {
        foreach (var s in All) if (s.Name == name) return s;
        return null;
    }

    /// <summary>The known name a mistyped one most likely meant, or null when none is close.</summary>
    public static string? Nearest(string name)
    {
        string? best = null;
        int bestDistance = int.MaxValue;
        foreach (var s in All)
        {
            int d = Distance(name.ToLowerInvariant(), s.Name.ToLowerInvariant());
            if (d < bestDistance) { bestDistance = d; best = s.Name; }
        }
        return bestDistance <= Math.Max(2, name.Length / 3) ? best : null;
    }

    /// <summary>Why a name is not a setting, with a suggestion where there is one.</summary>
    public static string Unknown(string name) =>
        Nearest(name) is { } near ? $"'{CheckedFile.OneLine(name)}' is not a setting (did you mean '{near}'?)" : $"'{CheckedFile.OneLine(name)}' is not a setting";

    // Edits (insert, delete, replace, swap of neighbours) from one name to the other.
    private static int Distance(string a, string b)
    {
        var d = new int[a.Length + 1, b.Length + 1];
        for (int i = 0; i <= a.Length; i++) d[i, 0] = i;
        for (int j = 0; j <= b.Length; j++) d[0, j] = j;
        for (int i = 1; i <= a.Length; i++)
            for (int j = 1; j <= b.Length; j++)
            {
                int cost = a[i - 1] == b[j - 1] ? 0 : 1;
                d[i, j] = Math.Min(Math.Min(d[i - 1, j] + 1, d[i, j - 1] + 1), d[i - 1, j - 1] + cost);
                if (i > 1 && j > 1 && a[i - 1] == b[j - 2] && a[i - 2] == b[j - 1]) d[i, j] = Math.Min(d[i, j], d[i - 2, j - 2] + 1);
            }
        return d[a.Length, b.Length];
    }
}
