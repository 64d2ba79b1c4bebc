using System.Diagnostics;

namespace FourWalls.Platform;

/// <summary>Opens a web address in the system's browser.</summary>
public interface IAddressOpener
{
    void Open(Uri address);
}

/// <summary>Starts the system's opener with the address as its single argument, never through a shell.</summary>
public sealed class SystemAddressOpener : IAddressOpener
{
    public void Open(Uri address)
    {
        var psi = new ProcessStartInfo { UseShellExecute = false };
        if (OperatingSystem.IsWindows()) psi.FileName = "explorer.exe";
        else if (OperatingSystem.IsMacOS()) psi.FileName = "open";
        else psi.FileName = "xdg-open";
        psi.ArgumentList.Add(address.AbsoluteUri);
        using var _ = Process.Start(psi);
    }
}

/// <summary>Only absolute http and https addresses are opened; anything else is refused and logged.</summary>
public sealed class Links
{
    private readonly IAddressOpener _opener;
    private readonly DebugLog _log;

    public Links(IAddressOpener opener, DebugLog log) { _opener = opener; _log = log; }

    public bool Open(string? address)
    {
        if (!IsWebAddress(address, out var uri))
        {
            _log.Write($"Refused to open address '{OneLine(address)}': only http and https addresses are opened");
            return false;
        }
        try { _opener.Open(uri); return true; }
        catch (Exception e)
        {
            _log.Write($"Could not open address '{uri}': {e.Message}");
            return false;
        }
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
