using System.Text.Json;

namespace FourWalls.Platform;

/// <summary>The one way the game reads a file, content or the player's own: whatever goes wrong (missing, too
/// large, unreadable, not valid JSON) comes back as a <see cref="ContentException"/> whose message is one line
/// naming the file, so callers catch one exception type and never show a trace.</summary>
public static class CheckedFile
{
    /// <summary>Scenes, templates, settings, lists: far below this; anything larger is not ours.</summary>
    public const long MaxDataBytes = 8 << 20;

    private static readonly JsonDocumentOptions JsonOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, MaxDepth = 64 };

    public static byte[] ReadBytes(string file, long maxBytes)
    {
        try
        {
            using var fs = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read);
            long length = fs.Length;
            if (length > maxBytes) throw TooLarge(file, length, maxBytes);
            var data = new byte[length];
            fs.ReadExactly(data);
            return data;
        }
        catch (Exception e) when (IsReadFailure(e)) { throw Unreadable(file, e); }
    }

    public static string ReadText(string file, long maxBytes = MaxDataBytes)
    {
        var bytes = ReadBytes(file, maxBytes);
        try { return new System.Text.UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes).TrimStart('\uFEFF'); }
        catch (System.Text.DecoderFallbackException) { throw new ContentException(file, "", "", "not UTF-8 text"); }
    }

    /// <summary>The file's JSON root (comments and trailing commas allowed). A syntax error names the line and
    /// column once, counted from 1 as editors do.</summary>
    public static JsonElement ReadJson(string file, long maxBytes = MaxDataBytes)
    {
        var text = ReadText(file, maxBytes);
        try
        {
            using var doc = JsonDocument.Parse(text, JsonOptions);
            return doc.RootElement.Clone();
        }
        catch (JsonException e)
        {
            throw new ContentException(file, $"line {(e.LineNumber ?? 0) + 1}, column {(e.BytePositionInLine ?? 0) + 1}", "", "not valid JSON: " + ParserText(e));
        }
    }

    /// <summary>True for the exceptions a read of a file on disk can throw.</summary>
    public static bool IsReadFailure(Exception e) =>
        e is IOException or UnauthorizedAccessException or System.Security.SecurityException or NotSupportedException or ArgumentException;

    /// <summary>A read that failed, as one line naming the file.</summary>
    public static ContentException Unreadable(string file, Exception e) => e switch
    {
        ContentException c => c,
        FileNotFoundException or DirectoryNotFoundException => new ContentException(file, "", "", "file not found"),
        UnauthorizedAccessException => new ContentException(file, "", "", "not allowed to read it"),
        _ => new ContentException(file, "", "", "could not be read: " + OneLine(e.Message)),
    };

    public static ContentException TooLarge(string file, long length, long maxBytes) =>
        new(file, "", "", $"{length} bytes, larger than the {maxBytes}-byte limit");

    // The parser appends its own zero-based position ("LineNumber: 3 | BytePositionInLine: 5."); ours replaces it.
    private static string ParserText(JsonException e)
    {
        var m = e.Message;
        int at = m.IndexOf(" LineNumber:", StringComparison.Ordinal);
        if (at < 0) at = m.IndexOf(" Path:", StringComparison.Ordinal);
        return OneLine(at >= 0 ? m[..at] : m);
    }

    /// <summary>Outside text in a one-line message: line breaks and other control characters become spaces.</summary>
    public static string OneLine(string s) =>
        string.Create(s.Length, s, static (span, src) =>
        {
            for (int i = 0; i < src.Length; i++) span[i] = char.IsControl(src[i]) ? ' ' : src[i];
        }).Trim();
}
