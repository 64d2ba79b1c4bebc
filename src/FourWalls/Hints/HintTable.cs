/*
 * Turns a stage's JSON hint text into typed steps that can be read without further checking of
 * their order or wording. Parse opens the document and hands each array entry to ParseStep, which
 * in turn uses ParsePoint, HintCondition.Parse and Text for the fields. A path such as
 * "steps[2].point[0]" is built up on the way down, so an error can say where it arose. The first
 * mistake throws, so a caller gets a whole table or none. In a parsed table the step numbered n
 * sits at Steps[n - 1].
 */
using System.Text.Json;

namespace FourWalls.Hints;

/// <summary>Where a hint's pointer can point: a scene object (on <see cref="Wall"/>, when the view must turn to
/// find it), or the inventory slot that holds <see cref="Item"/>.</summary>
public sealed record HintPoint(string? Object, int Wall, string? Item);

/// <summary>One walkthrough step: the state that tells it is done, where its pointer points (first candidate
/// on screen wins) and its three texts, from a gentle nudge to the answer.</summary>
public sealed record HintStep(int Number, string Name, HintCondition Done, IReadOnlyList<HintPoint> Point,
    string Nudge, string Pointer, string Answer)
{
    /// <summary>
    /// Out-of-range levels are clamped, not refused: 0 or below gives the nudge, 3 and above the
    /// answer.
    /// </summary>
    public string TextFor(int level) => level switch { <= 1 => Nudge, 2 => Pointer, _ => Answer };
}

/// <summary>A stage's hint table: its walkthrough's steps in walkthrough order, read from content.</summary>
public sealed class HintTable
{
    /// <summary>
    /// Must agree with the cases in HintStep.TextFor, which doesn't read it: raised to 4 alone, the
    /// last level would only repeat the answer.
    /// </summary>
    public const int Levels = 3;

    /// <summary>
    /// Stores the list as given and checks nothing; the numbering, unique names and at least one
    /// step are ensured by Parse alone.
    /// </summary>
    public HintTable(string file, IReadOnlyList<HintStep> steps) { File = file; Steps = steps; }

    public string File { get; }
    public IReadOnlyList<HintStep> Steps { get; }

    private static readonly JsonDocumentOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>Reads a table; any mistake is a content error naming the file and the field.</summary>
    public static HintTable Parse(string file, string json)
    {
        JsonDocument doc;
        // The exception counts lines from zero, hence the + 1.
        try { doc = JsonDocument.Parse(json, Options); }
        catch (JsonException e) { throw new ContentException(file, "/", $"line {e.LineNumber + 1}", $"not valid JSON: {e.Message}"); }
        // Elements are unusable once the document is disposed, so whatever a step keeps must be
        // copied out inside this block, as GetString does.
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("steps", out var list) || list.ValueKind != JsonValueKind.Array)
                throw new ContentException(file, "/", "steps", "expected an object with a list of steps");
            var steps = new List<HintStep>();
            foreach (var e in list.EnumerateArray())
            {
                // The path counts from 0 but steps from 1: a third entry numbered 4 is reported at
                // steps[2], because 3 was expected.
                string at = $"steps[{steps.Count}]";
                var step = ParseStep(file, at, e);
                if (step.Number != steps.Count + 1)
                    throw new ContentException(file, at, "step", $"is {step.Number}: steps are numbered 1, 2, 3... in walkthrough order");
                // Compared before the step is added, so it can't match itself; names differing
                // only in case count as different.
                if (steps.Any(s => s.Name == step.Name)) throw new ContentException(file, at, "name", $"'{step.Name}' names two steps");
                steps.Add(step);
            }
            if (steps.Count == 0) throw new ContentException(file, "/", "steps", "the list is empty");
            return new HintTable(file, steps);
        }
    }

    private static HintStep ParseStep(string file, string at, JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new ContentException(file, at, "", "expected an object");
        // Refusing unknown fields exposes a misspelt name; "$comment" is let through and its value
        // ignored.
        foreach (var p in e.EnumerateObject())
            if (p.Name is not ("step" or "name" or "done" or "point" or "nudge" or "pointer" or "answer" or "$comment"))
                throw new ContentException(file, at, p.Name, "unknown field (step, name, done, point, nudge, pointer, answer)");
        if (!e.TryGetProperty("step", out var n) || n.ValueKind != JsonValueKind.Number || !n.TryGetInt32(out int number))
            throw new ContentException(file, at, "step", "needs the step's number");
        if (!e.TryGetProperty("done", out var done)) throw new ContentException(file, at, "done", "needs the state that tells the step is done");
        var points = new List<HintPoint>();
        if (!e.TryGetProperty("point", out var point) || point.ValueKind != JsonValueKind.Array || point.GetArrayLength() == 0)
            throw new ContentException(file, at, "point", "needs a list of what the pointer marks");
        foreach (var p in point.EnumerateArray()) points.Add(ParsePoint(file, $"{at}.point[{points.Count}]", p));
        // Arguments are evaluated left to right, so with several bad fields the name is reported
        // first, then done, nudge, pointer and answer.
        return new HintStep(number, Text(file, at, e, "name"), HintCondition.Parse(file, at + ".done", done), points,
            Text(file, at, e, "nudge"), Text(file, at, e, "pointer"), Text(file, at, e, "answer"));
    }

    private static HintPoint ParsePoint(string file, string at, JsonElement p)
    {
        // An empty string fails this test and, not being an object either, ends at the throw
        // below.
        if (p.ValueKind == JsonValueKind.String && p.GetString() is { Length: > 0 } name) return new HintPoint(name, 0, null);
        if (p.ValueKind == JsonValueKind.Object)
        {
            // Tested before "object", so an entry with both becomes a slot point.
            if (p.TryGetProperty("slot", out var slot) && slot.ValueKind == JsonValueKind.String) return new HintPoint(null, 0, slot.GetString());
            if (p.TryGetProperty("object", out var o) && o.ValueKind == JsonValueKind.String)
            {
                // Stays 0 when "wall" is left out, meaning no wall to turn to; a written 0 is
                // refused, so the two can't be confused.
                int wall = 0;
                if (p.TryGetProperty("wall", out var w) && (!w.TryGetInt32(out wall) || wall is < 1 or > 4))
                    throw new ContentException(file, at, "wall", "is a wall number, 1 to 4");
                return new HintPoint(o.GetString(), wall, null);
            }
        }
        throw new ContentException(file, at, "", "expected an object name, {\"object\": name, \"wall\": n} or {\"slot\": item}");
    }

    private static string Text(string file, string at, JsonElement e, string field)
    {
        // Whitespace alone counts as missing, but accepted text is returned untrimmed.
        if (!e.TryGetProperty(field, out var v) || v.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(v.GetString()))
            throw new ContentException(file, at, field, "needs a text");
        return v.GetString()!;
    }
}
