/*
 * Turns a stage's run into JSON bytes and back. Write compares a snapshot of the running scene
 * with one of the scene as loaded, and WriteObject and WriteValue put out the differences. Read
 * goes the other way: it checks format and version first, then fills a SavedRun, throwing a
 * SaveFileException through Member, Int and Bool when a part is missing or of the wrong kind. What
 * Read returns still holds plain values; fitting one to its field's type is the work of
 * SavedValues.Restore. The JSON names are spelled out separately in Write and Read, so a change to
 * one needs the same change in the other.
 */
using System.Globalization;
using System.Text.Json;

namespace FourWalls.Platform;

/// <summary>A save that cannot be used at all: not JSON, cut short, another program's, a newer version, or
/// edited out of shape. The message says what is wrong, in a few words.</summary>
public sealed class SaveFileException : Exception
{
    public SaveFileException(string message) : base(message) { }
}

/// <summary>
/// One entry under "objects", filled by Read. A key absent from Props or a component's fields means
/// no difference was written, which is not the same as a key whose value is null.
/// </summary>
internal sealed class SavedObject
{
    public required string Path { get; init; }
    /// <summary>
    /// True only when the entry says "new": true, which WriteObject writes for a path the loaded
    /// scene lacks.
    /// </summary>
    public bool IsNew { get; init; }
    public Dictionary<string, object?> Props { get; } = new(StringComparer.Ordinal);
    public Dictionary<string, Dictionary<string, object?>> Components { get; } = new(StringComparer.Ordinal);
}

/// <summary>One stage's saved run as read from its file (format in docs/saves.md): what differs from the stage
/// as its content loads, plus the run's flags, the timed sequences under way and how far the run has come.</summary>
public sealed class SavedRun
{
    public const string Format = "Four Walls saved run";
    /// <summary>
    /// Read accepts this number alone and refuses both lower and higher ones, so raising it makes
    /// existing saves unreadable.
    /// </summary>
    public const int Version = 1;
    /// <summary>
    /// These keys sit in the same JSON object as a component's field names. A C# identifier cannot
    /// contain '$', so they cannot clash with a field.
    /// </summary>
    internal const string EnabledKey = "$enabled", StartedKey = "$started";

    public required string Stage { get; init; }
    public DateTime Saved { get; init; }
    public int Done { get; init; }
    public int Of { get; init; }
    public bool Escaped { get; init; }
    internal bool InputBlocked { get; init; }
    internal bool Paused { get; init; }
    internal SortedDictionary<string, object?> Flags { get; } = new(StringComparer.Ordinal);
    internal Dictionary<string, SavedObject> Objects { get; } = new(StringComparer.Ordinal);
    internal List<string> Destroyed { get; } = new();
    internal List<SequenceState> Sequences { get; } = new();
    internal List<TurnState> Turns { get; } = new();

    /// <summary>The file's text for <paramref name="now"/>: only what differs from <paramref name="loaded"/>, the
    /// same scene as its content loads, so the file stays small and readable and names what the player changed.</summary>
    public static byte[] Write(SceneSnapshot loaded, SceneSnapshot now, DateTime savedUtc)
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>(16 * 1024);
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteString("format", Format);
            w.WriteNumber("version", Version);
            w.WriteString("stage", now.SceneName);
            // The Z is only literal text here and nothing is converted, so savedUtc must already
            // be UTC. Fractions of a second are dropped.
            w.WriteString("saved", savedUtc.ToString("yyyy-MM-ddTHH:mm:ssZ", CultureInfo.InvariantCulture));
            w.WriteStartObject("progress");
            w.WriteNumber("done", now.Progress.Done);
            w.WriteNumber("of", now.Progress.Of);
            w.WriteEndObject();
            w.WriteBoolean("escaped", now.Escaped);
            w.WriteBoolean("inputBlocked", now.InputBlocked);
            w.WriteBoolean("paused", now.Paused);
            w.WriteStartObject("flags");
            // Flags are written in full, with no comparison to the loaded scene.
            foreach (var (k, v) in now.Statics) { w.WritePropertyName(k); WriteValue(w, v); }
            w.WriteEndObject();

            w.WriteStartObject("objects");
            // An object with no counterpart at its path is passed with null and written as new; an
            // unchanged one adds nothing to the file.
            foreach (var o in now.Objects) WriteObject(w, loaded.ByPath.GetValueOrDefault(o.Path), o);
            w.WriteEndObject();
            w.WriteStartArray("destroyed");
            // The path is an object's only identity here, so one whose path has changed is listed
            // as destroyed and also written as new under the other path.
            foreach (var o in loaded.Objects)
                if (!now.ByPath.ContainsKey(o.Path)) w.WriteStringValue(o.Path);
            w.WriteEndArray();
            w.WriteStartArray("sequences");
            foreach (var s in now.Sequences)
            {
                w.WriteStartObject();
                w.WriteString("owner", s.Owner);
                w.WriteString("routine", s.Routine);
                w.WriteNumber("step", s.Step);
                // Rounding keeps the text short: 0.123456 becomes 0.1235.
                w.WriteNumber("wait", Math.Round(s.Wait, 4));
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteStartArray("turns");
            foreach (var t in now.Turns)
            {
                w.WriteStartObject();
                w.WriteString("target", t.Target);
                w.WriteString("owner", t.Owner);
                w.WriteNumber("from", t.Start);
                w.WriteNumber("by", t.Delta);
                w.WriteNumber("to", t.Degrees);
                w.WriteNumber("seconds", t.Seconds);
                w.WriteNumber("elapsed", Math.Round(t.Elapsed, 6));
                w.WriteString("ease", t.Ease.ToString());
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>
    /// Braces are opened only when the first difference turns up, because the writer cannot take
    /// back what it has written. If one component field changed, the result is the path, then
    /// "components", then the component's key, then that single field.
    /// </summary>
    private static void WriteObject(Utf8JsonWriter w, ObjectState? loaded, ObjectState now)
    {
        bool open = false;
        void Open()
        {
            if (open) return;
            open = true;
            w.WritePropertyName(now.Path);
            w.WriteStartObject();
            if (loaded == null) w.WriteBoolean("new", true);
        }
        // A new object is opened at once, so that it appears in the file even if it has no
        // properties or components to write.
        if (loaded == null) Open();
        foreach (var (k, v) in now.Props)
        {
            // A property missing from the loaded state reads as null here, so one that is null now
            // counts as unchanged.
            if (loaded != null && SavedValues.Same(loaded.Props.GetValueOrDefault(k), v)) continue;
            Open();
            w.WritePropertyName(k);
            WriteValue(w, v);
        }
        // Tracks whether "components" is open, so that it starts once, at the first component that
        // differs, and is closed once after the loop.
        bool comps = false;
        foreach (var c in now.Components)
        {
            // The exact class must match as well as the key, because values are compared by index
            // below and the places only line up within one class. A component with another class
            // under the same key is written in full.
            var l = loaded?.Components.FirstOrDefault(x => x.Key == c.Key && x.Component.GetType() == c.Component.GetType());
            // A matched component is compared with StartsAtLoad, not with the loaded one's
            // Started: if it starts at load and has started, nothing is written. For an unmatched
            // one the key appears only when it has started.
            bool started = l == null ? c.Started : c.Started != l.StartsAtLoad;
            bool cOpen = false;
            // Opens the levels from the outside in: object, "components", then this component.
            // Calling it again does nothing.
            void OpenComponent()
            {
                if (cOpen) return;
                cOpen = true;
                Open();
                if (!comps) { comps = true; w.WriteStartObject("components"); }
                w.WriteStartObject(c.Key);
            }
            // An unmatched component gets this key whatever its state, so it is present in the
            // file even without saved fields.
            if (l == null || c.Enabled != l.Enabled) { OpenComponent(); w.WriteBoolean(EnabledKey, c.Enabled); }
            if (started) { OpenComponent(); w.WriteBoolean(StartedKey, c.Started); }
            var names = c.Saved.Names;
            for (int i = 0; i < c.Values.Length; i++)
            {
                if (l != null && SavedValues.Same(l.Values[i], c.Values[i])) continue;
                OpenComponent();
                w.WritePropertyName(names[i]);
                WriteValue(w, c.Values[i]);
            }
            // Levels close in the reverse order of opening, each only if it was opened.
            if (cOpen) w.WriteEndObject();
        }
        if (comps) w.WriteEndObject();
        if (open) w.WriteEndObject();
    }

    /// <summary>
    /// Same encoder as the main writer's, so text inside a one-line list is escaped like text
    /// elsewhere.
    /// </summary>
    private static readonly JsonSerializerOptions RawOptions = new() { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>
    /// Expects the kinds SavedValues.Capture returns. A value of another type matches no case and
    /// writes nothing.
    /// </summary>
    private static void WriteValue(Utf8JsonWriter w, object? v)
    {
        switch (v)
        {
            case null: w.WriteNullValue(); break;
            case bool b: w.WriteBooleanValue(b); break;
            case long l: w.WriteNumberValue(l); break;
            case float f when float.IsFinite(f): w.WriteNumberValue(f); break;
            // JSON has no number for NaN or infinity and the writer throws on them, so they go out
            // as text. The finite case has to come first.
            case float f: w.WriteStringValue(f.ToString(CultureInfo.InvariantCulture)); break;
            case double d when double.IsFinite(d): w.WriteNumberValue(d); break;
            case double d: w.WriteStringValue(d.ToString(CultureInfo.InvariantCulture)); break;
            case string s: w.WriteStringValue(s); break;
            // The indenting writer would give each element its own line, so the text is built by
            // hand: three floats give [1.5, 0, -2]. A list that holds lists, or more than 16
            // items, takes the next case, where each row of a grid may still fit on one line.
            case object?[] items when items.Length <= 16 && items.All(i => i is not object?[]):
                // short lists of plain values (a position, a colour) stay on one line, as in the content files
                var line = new System.Text.StringBuilder("[");
                for (int i = 0; i < items.Length; i++)
                {
                    if (i > 0) line.Append(", ");
                    // Strings and non-finite numbers reach the last arm, where the serializer adds
                    // the quotes and escapes.
                    line.Append(items[i] switch
                    {
                        null => "null",
                        bool b => b ? "true" : "false",
                        long l => l.ToString(CultureInfo.InvariantCulture),
                        float f when float.IsFinite(f) => f.ToString("R", CultureInfo.InvariantCulture),
                        double d when double.IsFinite(d) => d.ToString("R", CultureInfo.InvariantCulture),
                        var other => JsonSerializer.Serialize(Convert.ToString(other, CultureInfo.InvariantCulture), RawOptions),
                    });
                }
                // Validation is skipped, so each arm above must yield exactly one valid JSON
                // value; the writer will not catch a bad one.
                w.WriteRawValue(line.Append(']').ToString(), skipInputValidation: true);
                break;
            case object?[] items:
                w.WriteStartArray();
                foreach (var i in items) WriteValue(w, i);
                w.WriteEndArray();
                break;
        }
    }

    /// <summary>Reads a save; anything out of shape is a <see cref="SaveFileException"/> saying what.</summary>
    public static SavedRun Read(ReadOnlySpan<byte> bytes)
    {
        JsonDocument doc;
        // The parser needs memory rather than a span, hence the copy. Its line numbers start at 0,
        // so the message adds 1.
        try { doc = JsonDocument.Parse(bytes.ToArray(), new JsonDocumentOptions { MaxDepth = 64 }); }
        catch (JsonException e) { throw new SaveFileException(e.BytePositionInLine != null && e.LineNumber != null ? $"not readable (cut short or broken at line {e.LineNumber + 1})" : "not readable"); }
        // The document's elements are unusable once it is disposed, so the run keeps only strings,
        // numbers and arrays copied out of it.
        using (doc)
        {
            var root = doc.RootElement;
            // Checked before the version, so that some other JSON file is reported as foreign and
            // not as lacking a version.
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("format", out var format) || format.ValueKind != JsonValueKind.String || format.GetString() != Format)
                throw new SaveFileException("not a saved run of this game");
            if (!root.TryGetProperty("version", out var version) || !version.TryGetInt32(out int v))
                throw new SaveFileException("no version");
            if (v > Version) throw new SaveFileException($"made by a newer version of the game (save version {v}, this game reads {Version})");
            if (v < Version) throw new SaveFileException($"made by an older version of the game (save version {v})");
            var progress = Member(root, "progress", JsonValueKind.Object);
            // "paused" may be absent and then counts as false, but a value of the wrong kind still
            // throws. The other members are required.
            var run = new SavedRun
            {
                Stage = Member(root, "stage", JsonValueKind.String).GetString()!,
                Saved = DateTime.TryParse(Member(root, "saved", JsonValueKind.String).GetString(), CultureInfo.InvariantCulture,
                    DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var saved) ? saved : throw new SaveFileException("saved: not a time"),
                Done = Int(Member(progress, "done", JsonValueKind.Number), "progress.done"),
                Of = Int(Member(progress, "of", JsonValueKind.Number), "progress.of"),
                Escaped = Bool(root, "escaped"),
                InputBlocked = Bool(root, "inputBlocked"),
                Paused = root.TryGetProperty("paused", out _) && Bool(root, "paused"),
            };
            // Whole numbers come back as long and others as double, so a float written as 2 is
            // read as long 2, which SavedValues.Restore accepts for a float field. A repeated name
            // keeps its last value.
            foreach (var f in Member(root, "flags", JsonValueKind.Object).EnumerateObject()) run.Flags[f.Name] = Value(f.Value);
            foreach (var o in Member(root, "objects", JsonValueKind.Object).EnumerateObject())
            {
                if (o.Value.ValueKind != JsonValueKind.Object) throw new SaveFileException($"objects: '{o.Name}' is not an object");
                var saved2 = new SavedObject { Path = o.Name, IsNew = o.Value.TryGetProperty("new", out var n) && n.ValueKind == JsonValueKind.True };
                // Every name except "new" and "components" is taken as a property, so no object
                // property can use those two names.
                foreach (var p in o.Value.EnumerateObject())
                {
                    if (p.Name == "new") continue;
                    if (p.Name != "components") { saved2.Props[p.Name] = Value(p.Value); continue; }
                    if (p.Value.ValueKind != JsonValueKind.Object) throw new SaveFileException($"objects: '{o.Name}': components is not an object");
                    foreach (var c in p.Value.EnumerateObject())
                    {
                        if (c.Value.ValueKind != JsonValueKind.Object) throw new SaveFileException($"objects: '{o.Name}#{c.Name}' is not an object");
                        var fields = new Dictionary<string, object?>(StringComparer.Ordinal);
                        // The enabled and started keys land among the fields here, so code that
                        // applies a component has to tell them apart by EnabledKey and StartedKey.
                        foreach (var f in c.Value.EnumerateObject()) if (f.Name.Length > 0) fields[f.Name] = Value(f.Value);
                        saved2.Components[c.Name] = fields;
                    }
                }
                // If a path occurs twice, the later entry replaces the earlier one whole; they are
                // not merged.
                run.Objects[o.Name] = saved2;
            }
            foreach (var d in Member(root, "destroyed", JsonValueKind.Array).EnumerateArray())
                run.Destroyed.Add(d.ValueKind == JsonValueKind.String ? d.GetString()! : throw new SaveFileException("destroyed: not a list of names"));
            foreach (var s in Member(root, "sequences", JsonValueKind.Array).EnumerateArray())
                run.Sequences.Add(new SequenceState(Member(s, "owner", JsonValueKind.String).GetString()!, Member(s, "routine", JsonValueKind.String).GetString()!,
                    Int(Member(s, "step", JsonValueKind.Number), "sequences.step"), Member(s, "wait", JsonValueKind.Number).GetDouble()));
            // Arguments go in by position and five of them are doubles, so a swapped pair would
            // still compile. Ease is stored by name, so renaming one makes saves that use it fail
            // here.
            foreach (var t in Member(root, "turns", JsonValueKind.Array).EnumerateArray())
                run.Turns.Add(new TurnState(Member(t, "target", JsonValueKind.String).GetString()!, Member(t, "owner", JsonValueKind.String).GetString()!,
                    Member(t, "from", JsonValueKind.Number).GetDouble(), Member(t, "by", JsonValueKind.Number).GetDouble(),
                    Member(t, "to", JsonValueKind.Number).GetDouble(), Member(t, "seconds", JsonValueKind.Number).GetDouble(),
                    Member(t, "elapsed", JsonValueKind.Number).GetDouble(),
                    Enum.TryParse<Ease>(Member(t, "ease", JsonValueKind.String).GetString(), out var ease) ? ease : throw new SaveFileException("turns: unknown ease")));
            return run;
        }
    }

    /// <summary>
    /// Checks the parent too, because TryGetProperty itself throws on anything but an object; a
    /// list item that is a plain number is thus reported as lacking the name. Booleans have two
    /// kinds in JSON, True and False, so they go through Bool instead.
    /// </summary>
    private static JsonElement Member(JsonElement o, string name, JsonValueKind kind)
    {
        if (o.ValueKind != JsonValueKind.Object || !o.TryGetProperty(name, out var v)) throw new SaveFileException($"no \"{name}\"");
        if (v.ValueKind != kind) throw new SaveFileException($"\"{name}\" is not {kind switch { JsonValueKind.Array => "a list", JsonValueKind.Object => "an object", _ => "a " + kind.ToString().ToLowerInvariant() }}");
        return v;
    }

    /// <summary>
    /// The element must already be a number, as Member ensures, since TryGetInt32 throws on other
    /// kinds. It returns false for 2.5 or 3000000000, and that becomes the message.
    /// </summary>
    private static int Int(JsonElement e, string name) => e.TryGetInt32(out int i) ? i : throw new SaveFileException($"\"{name}\" is not a whole number");

    private static bool Bool(JsonElement o, string name) =>
        o.TryGetProperty(name, out var v) && v.ValueKind is JsonValueKind.True or JsonValueKind.False ? v.GetBoolean() : throw new SaveFileException($"\"{name}\" is not true or false");

    /// <summary>A JSON value as the save's plain values: null, bool, long, double, string or an array.</summary>
    private static object? Value(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Null => null,
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        JsonValueKind.String => e.GetString(),
        JsonValueKind.Number => e.TryGetInt64(out long l) ? (object)l : e.GetDouble(),
        JsonValueKind.Array => e.EnumerateArray().Select(Value).ToArray(),
        // an object where a value belongs is kept as its text, so the field it lands in reports it
        _ => e.GetRawText(),
    };
}
