namespace FourWalls.Platform;

/// <summary>The three per-user folders the game writes to: settings (config), saved runs (data) and the
/// picture cache (cache), each in the platform's usual place and never beside the content. Any of them can
/// be set on the command line, which tests and benchmarks always do.</summary>
public sealed record UserFolders(string Config, string Data, string Cache)
{
    public const string LinuxName = "four-walls";
    public const string DisplayName = "Four Walls";

    /// <summary>The platform's own folders for this user. <paramref name="env"/> reads environment variables
    /// (injectable so the XDG rules can be tested); <paramref name="home"/> is the user's home folder.</summary>
    public static UserFolders ForPlatform(Func<string, string?>? env = null, string? home = null)
    {
        env ??= Environment.GetEnvironmentVariable;
        home ??= Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsWindows())
        {
            string roaming = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
            string local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
            return new UserFolders(Path.Combine(roaming, DisplayName, "Settings"), Path.Combine(roaming, DisplayName, "Saves"),
                Path.Combine(local, DisplayName, "Cache"));
        }
        if (OperatingSystem.IsMacOS())
        {
            string library = Path.Combine(home, "Library");
            return new UserFolders(Path.Combine(library, "Preferences", DisplayName), Path.Combine(library, "Application Support", DisplayName),
                Path.Combine(library, "Caches", DisplayName));
        }
        return new UserFolders(
            Path.Combine(Xdg(env, "XDG_CONFIG_HOME", home, ".config"), LinuxName),
            Path.Combine(Xdg(env, "XDG_DATA_HOME", home, Path.Combine(".local", "share")), LinuxName),
            Path.Combine(Xdg(env, "XDG_CACHE_HOME", home, ".cache"), LinuxName));
    }

    /// <summary>These folders with any of the three replaced (null keeps the platform's).</summary>
    public UserFolders With(string? config = null, string? data = null, string? cache = null) =>
        new(config != null ? Path.GetFullPath(config) : Config, data != null ? Path.GetFullPath(data) : Data,
            cache != null ? Path.GetFullPath(cache) : Cache);

    // The XDG rule: a variable that is unset, empty or relative is ignored and the default under home is used.
    private static string Xdg(Func<string, string?> env, string variable, string home, string fallback)
    {
        var v = env(variable);
        return !string.IsNullOrEmpty(v) && Path.IsPathRooted(v) ? v : Path.Combine(home, fallback);
    }
}

/// <summary>Writes files so that a crash or a power cut at any moment leaves either the old file or the new
/// one, never a torn one: a temporary file beside the target is written and flushed to disk, then renamed
/// over the target.</summary>
public static class SafeFile
{
    /// <param name="durable">false for what can be made again (the picture cache): the file is not flushed to
    /// disk before the rename, so another process still sees it whole or not at all, but a power cut may leave
    /// it torn, which its reader must detect</param>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes, bool durable = true)
    {
        string full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        // Unique per writer, so two game processes saving at once never share a temporary file.
        string temp = $"{full}.{Environment.ProcessId}.{Guid.NewGuid():N}.tmp";
        try
        {
            using (var fs = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 4096, durable ? FileOptions.WriteThrough : FileOptions.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: durable);
            }
            File.Move(temp, full, overwrite: true);
        }
        catch
        {
            try { File.Delete(temp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            throw;
        }
    }

    public static void WriteAllText(string path, string text) => WriteAllBytes(path, System.Text.Encoding.UTF8.GetBytes(text));
}
