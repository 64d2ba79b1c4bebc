using System.Reflection;
using System.Text.Json;

namespace FourWalls.Hints;

/// <summary>What a condition reads besides its own bound objects: the items in the bar and what has been on
/// screen during this run.</summary>
public interface IHintWorld
{
    bool Holds(string item);
    bool HasSeen(GameObject o);
}

/// <summary>A fact about the scene, read from what the scene already holds (an object shown, hidden or taken,
/// an item in the bar, something seen, a flag, a component's field, a label's text), so no puzzle needs hint
/// code of its own. Conditions are parsed from content, then bound to one scene before they are asked.</summary>
public abstract class HintCondition
{
    protected HintCondition(string at) => At = at;

    /// <summary>Where in the table this condition stands ("steps[3].done.all[1]"), for error messages.</summary>
    public string At { get; }

    /// <summary>Resolves names against the scene; what does not resolve is reported as (field, message).</summary>
    public abstract void Bind(Scene scene, Action<string, string> report);

    public abstract bool Holds(IHintWorld world);

    /// <summary>Objects whose showing this condition asks about ("seen"), so the hint book can watch them.</summary>
    public virtual IEnumerable<GameObject> Watched => Array.Empty<GameObject>();

    public static HintCondition Parse(string file, string at, JsonElement e)
    {
        static bool IsKind(JsonProperty p) => p.Name is not ("is" or "on" or "$comment");
        if (e.ValueKind != JsonValueKind.Object || e.EnumerateObject().Count(IsKind) != 1)
            throw new ContentException(file, at, "", "expected one condition: shown, hidden, taken, held, seen, flag, field, text, all, any or not");
        var p = e.EnumerateObject().First(IsKind);
        string here = $"{at}.{p.Name}";
        JsonElement? expected = e.TryGetProperty("is", out var v) ? v.Clone() : null;
        string? on = e.TryGetProperty("on", out var o) && o.ValueKind == JsonValueKind.String ? o.GetString() : null;
        switch (p.Name)
        {
            case "all" or "any":
                if (p.Value.ValueKind != JsonValueKind.Array || p.Value.GetArrayLength() == 0) throw new ContentException(file, here, "", "expected a list of conditions");
                var parts = p.Value.EnumerateArray().Select((c, i) => Parse(file, $"{here}[{i}]", c)).ToList();
                return new Combined(here, parts, p.Name == "all");
            case "not":
                return new Not(here, Parse(file, here, p.Value));
        }
        if (p.Value.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(p.Value.GetString()))
            throw new ContentException(file, here, "", "expected a name");
        string name = p.Value.GetString()!;
        return p.Name switch
        {
            "shown" => new ObjectState(here, name, ObjectState.Kind.Shown),
            "hidden" => new ObjectState(here, name, ObjectState.Kind.Hidden),
            "taken" => new ObjectState(here, name, ObjectState.Kind.Taken),
            "seen" => new ObjectState(here, name, ObjectState.Kind.Seen),
            "held" => new Held(here, name),
            "flag" => new Member(here, name, null, expected),
            "field" => on != null ? new Member(here, name, on, expected) : throw new ContentException(file, here, "on", "names the object the component is on"),
            "text" => expected is { ValueKind: JsonValueKind.String } s ? new Label(here, name, s.GetString()!) : throw new ContentException(file, here, "is", "needs the text to compare"),
            _ => throw new ContentException(file, here, "", "unknown condition (shown, hidden, taken, held, seen, flag, field, text, all, any, not)"),
        };
    }

    /// <summary>An object by name, or by its path from the root when the name is not unique ("/Wall1/ExitDoor/Open").</summary>
    public static GameObject? Find(Scene scene, string name) => name.StartsWith('/') ? scene.FindByPath(name) : scene.FindAny(name);

    private static GameObject? Resolve(Scene scene, string name, Action<string, string> report, string at)
    {
        var o = Find(scene, name);
        if (o == null) report(at, $"no object named '{name}' in the scene");
        return o;
    }

    private sealed class Combined(string at, List<HintCondition> parts, bool all) : HintCondition(at)
    {
        public override void Bind(Scene scene, Action<string, string> report) { foreach (var c in parts) c.Bind(scene, report); }
        public override bool Holds(IHintWorld world)
        {
            foreach (var c in parts)
                if (c.Holds(world) != all) return !all;
            return all;
        }
        public override IEnumerable<GameObject> Watched => parts.SelectMany(p => p.Watched);
    }

    private sealed class Not(string at, HintCondition inner) : HintCondition(at)
    {
        public override void Bind(Scene scene, Action<string, string> report) => inner.Bind(scene, report);
        public override bool Holds(IHintWorld world) => !inner.Holds(world);
        public override IEnumerable<GameObject> Watched => inner.Watched;
    }

    private sealed class ObjectState(string at, string name, ObjectState.Kind kind) : HintCondition(at)
    {
        public enum Kind { Shown, Hidden, Taken, Seen }
        private GameObject? _o;

        public override void Bind(Scene scene, Action<string, string> report) => _o = Resolve(scene, name, report, At);

        // A picked-up thing is destroyed; one merely switched off is not taken.
        public override bool Holds(IHintWorld world) => _o != null && kind switch
        {
            Kind.Shown => !_o.IsDestroyed && _o.ActiveSelf,
            Kind.Hidden => !_o.IsDestroyed && !_o.ActiveSelf,
            Kind.Taken => _o.IsDestroyed,
            _ => world.HasSeen(_o),
        };

        public override IEnumerable<GameObject> Watched => kind == Kind.Seen && _o != null ? new[] { _o } : Array.Empty<GameObject>();
    }

    private sealed class Held(string at, string item) : HintCondition(at)
    {
        public override void Bind(Scene scene, Action<string, string> report) { }
        public override bool Holds(IHintWorld world) => world.Holds(item);
    }

    private sealed class Label(string at, string name, string expected) : HintCondition(at)
    {
        private Text? _text;

        public override void Bind(Scene scene, Action<string, string> report)
        {
            var o = Resolve(scene, name, report, At);
            if (o != null && (_text = o.GetComponent<Text>()) == null) report(At, $"'{o.Path}' has no text");
        }

        public override bool Holds(IHintWorld world) => _text != null && _text.Value == expected;
    }

    /// <summary>A static flag of a game class ("MacPassword.Ready"), or a field of a component on a named object.</summary>
    private sealed class Member(string at, string member, string? on, JsonElement? expected) : HintCondition(at)
    {
        private Func<object?>? _read;
        private object? _expected;

        public override void Bind(Scene scene, Action<string, string> report)
        {
            int dot = member.LastIndexOf('.');
            if (dot <= 0) { report(At, $"'{member}' is not Class.member"); return; }
            string typeName = member[..dot], memberName = member[(dot + 1)..];
            object? target = null;
            Type? type;
            if (on != null)
            {
                var o = Resolve(scene, on, report, At + ".on");
                if (o == null) return;
                var c = o.GetComponent(typeName);
                if (c == null) { report(At, $"'{o.Path}' has no component {typeName}"); return; }
                target = c;
                type = c.GetType();
            }
            else type = GameAssembly.Assembly.GetTypes().FirstOrDefault(t => t.Name == typeName);
            if (type == null) { report(At, $"no game class named '{typeName}'"); return; }
            var flags = BindingFlags.Public | (on == null ? BindingFlags.Static : BindingFlags.Instance);
            Type valueType;
            if (type.GetField(memberName, flags) is { } f) { _read = () => f.GetValue(target); valueType = f.FieldType; }
            else if (type.GetProperty(memberName, flags) is { CanRead: true } pr) { _read = () => pr.GetValue(target); valueType = pr.PropertyType; }
            else { report(At, $"{typeName} has no public {(on == null ? "static " : "")}member '{memberName}'"); return; }
            try
            {
                _expected = expected is { } e ? e.Deserialize(valueType) : valueType == typeof(bool) ? true : null;
                if (_expected == null) { report(At + ".is", $"{member} is not true or false: give the value to compare"); _read = null; }
            }
            catch (JsonException) { report(At + ".is", $"is not a value of {member}'s type {valueType.Name}"); _read = null; }
        }

        public override bool Holds(IHintWorld world) => _read != null && Equals(_read(), _expected);
    }
}
