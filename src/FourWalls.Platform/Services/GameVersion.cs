using System.Reflection;

namespace FourWalls.Platform;

/// <summary>The game's version: one number for every assembly of a build, set in Directory.Build.props.</summary>
public static class GameVersion
{
    public static string Current { get; } =
        typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion is { Length: > 0 } v ? v : "0.0.0";
}
