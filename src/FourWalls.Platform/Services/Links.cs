using System.Diagnostics;

namespace FourWalls.Platform;

/// <summary>Opens a web address in the system's browser.</summary>
public interface IAddressOpener
{
    /// <summary>Starts opening the address; throws when that cannot even start.</summary>
    void Open(Uri address);

    /// <summary>Raised, from any thread, when an opening that started found nothing to take the address.</summary>
    event Action<Uri>? Failed { add { } remove { } }
}

/// <summary>Hands the address, as its single argument and never through a shell, to the system's openers in
/// turn on a worker thread, until one takes it; when none does, <see cref="Failed"/> is raised.</summary>
public sealed class SystemAddressOpener : IAddressOpener
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    public event Action<Uri>? Failed;

    public void Open(Uri address)
    {
        var url = address.AbsoluteUri;
        Task.Run(() =>
        {
            foreach (var (program, args) in Openers(url))
                if (TryOpen(program, args)) return;
            Failed?.Invoke(address);
        });
    }

    // Windows' explorer reports 1 even when it opened the page, so only the start counts there.
    private static IEnumerable<(string, string[])> Openers(string url)
    {
        if (OperatingSystem.IsWindows()) return new[] { ("explorer.exe", new[] { url }) };
        if (OperatingSystem.IsMacOS()) return new[] { ("open", new[] { url }) };
        return new[] { ("xdg-open", new[] { url }), ("sensible-browser", new[] { url }), ("x-www-browser", new[] { url }), ("gio", new[] { "open", url }) };
    }

    private static bool TryOpen(string program, string[] args)
    {
        var psi = new ProcessStartInfo { FileName = program, UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(psi);
            if (p == null) return false;
            if (OperatingSystem.IsWindows()) return true;
            _ = p.StandardOutput.ReadToEndAsync();
            _ = p.StandardError.ReadToEndAsync();
            // an opener that is still running after a while has handed the page to a browser that stays
            return !p.WaitForExit(Patience) || p.ExitCode == 0;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException) { return false; }
    }
}

/// <summary>Only absolute http and https addresses are opened; anything else is refused and logged. At most one
/// address is launched a second, so a burst of presses opens one browser; when no browser could open it, the
/// player is told the address in one line (<see cref="Notice"/>).</summary>
public sealed class Links
{
    public const double MinSecondsBetween = 1.0;
    private readonly IAddressOpener _opener;
    private readonly DebugLog _log;
    private readonly Func<double> _now;
    private double _lastLaunch = double.NegativeInfinity;

    public Links(IAddressOpener opener, DebugLog log, Func<double>? now = null)
    {
        _opener = opener;
        _log = log;
        var watch = Stopwatch.StartNew();
        _now = now ?? (() => watch.Elapsed.TotalSeconds);
        opener.Failed += uri => CouldNotOpen(uri, "no browser took it");
    }

    /// <summary>Raised, from any thread, with a line for the player when an address could not be opened.</summary>
    public event Action<string>? Notice;

    public bool Open(string? address)
    {
        if (!IsWebAddress(address, out var uri))
        {
            _log.Write($"Refused to open address '{OneLine(address)}': only http and https addresses are opened");
            return false;
        }
        double now = _now();
        if (now - _lastLaunch < MinSecondsBetween)
        {
            _log.Write($"Not opening '{uri}': an address was opened less than a second ago");
            return false;
        }
        _lastLaunch = now;
        try { _opener.Open(uri); return true; }
        catch (Exception e)
        {
            CouldNotOpen(uri, e.Message);
            return false;
        }
    }

    private void CouldNotOpen(Uri uri, string why)
    {
        _log.Write($"Could not open address '{uri}': {OneLine(why)}");
        Notice?.Invoke($"No web browser could be opened. The address is {uri.AbsoluteUri}");
    }

    // A refused address is outside input: keep it to one log line.
    private static string OneLine(string? s) =>
        s == null ? "" : string.Create(s.Length, s, static (span, src) =>
        {
            for (int i = 0; i < src.Length; i++) span[i] = char.IsControl(src[i]) ? ' ' : src[i];
        });

    public static bool IsWebAddress(string? address, out Uri uri)
    {
        uri = null!;
        if (string.IsNullOrWhiteSpace(address) || !Uri.TryCreate(address, UriKind.Absolute, out var parsed)) return false;
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps) return false;
        if (string.IsNullOrEmpty(parsed.Host)) return false;
        uri = parsed;
        return true;
    }
}
