using System.Collections;
using System.Reflection;

namespace FourWalls.Platform;

/// <summary>Paths of a scene's objects as a save names them: the names from the root, with "[k]" after a name
/// that k earlier siblings also have, so pieces made from one template stay apart.</summary>
internal sealed class ScenePaths
{
    private readonly Dictionary<GameObject, string> _paths = new();

    public void Add(GameObject o, string path) => _paths[o] = path;

    public string PathOf(GameObject o) => _paths.TryGetValue(o, out var p) ? p : o.Path; // a destroyed object keeps its last path

    public string RefOf(Component c) => PathOf(c.GameObject) + "#" + SceneState.KeyOf(c);

    public static string Child(string parentPath, GameObject o, IReadOnlyList<GameObject> siblings, int index)
    {
        int same = 0;
        for (int i = 0; i < index; i++) if (siblings[i].Name == o.Name && !siblings[i].IsDestroyed) same++;
        return same == 0 ? parentPath + "/" + o.Name : $"{parentPath}/{o.Name}[{same}]";
    }
}

/// <summary>Objects, components, sprites and templates of a live scene by the names a save uses.</summary>
internal sealed class SceneRefs
{
    private readonly Dictionary<string, GameObject> _objects = new(StringComparer.Ordinal);
    private readonly Scene _scene;

    public SceneRefs(Scene scene)
    {
        _scene = scene;
        SceneState.Walk(scene, (o, path) => _objects[path] = o);
    }

    public GameObject? TryObject(string path) => _objects.GetValueOrDefault(path);

    public GameObject Object(string path) => TryObject(path) ?? throw new FormatException($"no object '{path}'");

    public Component Component(string reference)
    {
        int hash = reference.LastIndexOf('#');
        if (hash < 0) throw new FormatException($"'{reference}' names no component");
        var o = Object(reference[..hash]);
        return SceneState.ComponentByKey(o, reference[(hash + 1)..]) ?? throw new FormatException($"no component '{reference}'");
    }

    public Sprite Sprite(string path) => _scene.Resources.LoadSprite(path) ?? throw new FormatException($"no sprite '{path}'");

    public Template Template(string path) => _scene.Resources.LoadTemplate(path) ?? throw new FormatException($"no template '{path}'");
}

internal sealed class ComponentState
{
    public required string Key { get; init; }
    public required Component Component { get; init; }
    public required bool Enabled { get; init; }
    public required bool Started { get; init; }
    /// <summary>Whether the component would start in the scene's first frame (taken for the scene as loaded).</summary>
    public required bool StartsAtLoad { get; init; }
    public required object?[] Values { get; init; }
    public SavedType Saved => SavedType.Of(Component.GetType());
}

internal sealed class ObjectState
{
    public required string Path { get; init; }
    public required Dictionary<string, object?> Props { get; init; }
    public required ComponentState[] Components { get; init; }
}

internal sealed record SequenceState(string Owner, string Routine, int Step, double Wait);
/// <summary>An eased turn under way: resumed where it was, so a clock hand goes on turning.</summary>
internal sealed record TurnState(string Target, string Owner, double Start, double Delta, double Degrees, double Seconds, double Elapsed, Ease Ease);

/// <summary>Everything a scene holds that a saved run keeps, taken on the main loop in one go; it is read only
/// afterwards, so it can be compared and written on another thread.</summary>
public sealed class SceneSnapshot
{
    internal SceneSnapshot() { }
    public string SceneName { get; internal init; } = "";
    internal List<ObjectState> Objects { get; } = new();
    internal Dictionary<string, ObjectState> ByPath { get; } = new(StringComparer.Ordinal);
    internal SortedDictionary<string, object?> Statics { get; } = new(StringComparer.Ordinal);
    internal List<SequenceState> Sequences { get; } = new();
    internal List<TurnState> Turns { get; } = new();
    internal List<string> Unsaved { get; } = new();
    public bool InputBlocked { get; internal init; }
    public bool Paused { get; internal init; }
    public (int Done, int Of) Progress { get; internal init; }
    public bool Escaped { get; internal init; }
}

/// <summary>Takes a scene's state generically, from what its objects and components hold, and puts it back into
/// a scene freshly loaded from the same content.</summary>
public static class SceneState
{
    internal const string Active = "active", Layer = "layer", Tag = "tag", Sibling = "sibling",
        Position = "position", Rotation = "rotation", Scale = "scale";

    /// <summary>Fields of a component class that a save cannot hold and that are not marked <see cref="NotSavedAttribute"/>.</summary>
    public static IReadOnlyList<string> FieldsItCannotSave(Type componentType) => SavedType.Of(componentType).Unsupported;

    public static bool IsSavedRun(Scene scene) => scene.FindObjectsOfType<ISavedRun>(includeInactive: true).Count > 0;

    /// <summary>Every object, active or not, in scene order, with its save path.</summary>
    internal static void Walk(Scene scene, Action<GameObject, string> visit)
    {
        void Visit(GameObject o, string path)
        {
            visit(o, path);
            var children = o.Children;
            for (int i = 0; i < children.Count; i++)
                if (!children[i].IsDestroyed && !children[i].NotSaved) Visit(children[i], ScenePaths.Child(path, children[i], children, i));
        }
        var roots = scene.RootObjects;
        for (int i = 0; i < roots.Count; i++)
            if (!roots[i].IsDestroyed && !roots[i].NotSaved) Visit(roots[i], ScenePaths.Child("", roots[i], roots, i));
    }

    /// <summary>The class name, and "[k]" for the k-th further component of that class on the object.</summary>
    internal static string KeyOf(Component c)
    {
        var comps = c.GameObject.Components;
        int same = 0;
        foreach (var other in comps)
        {
            if (other == c) break;
            if (other.GetType() == c.GetType()) same++;
        }
        return same == 0 ? c.GetType().Name : $"{c.GetType().Name}[{same}]";
    }

    internal static Component? ComponentByKey(GameObject o, string key)
    {
        foreach (var c in o.Components)
            if (!c.IsDestroyed && KeyOf(c) == key) return c;
        return null;
    }

    public static SceneSnapshot Capture(Scene scene)
    {
        var paths = new ScenePaths();
        Walk(scene, paths.Add);
        var run = scene.FindObjectsOfType<ISavedRun>(includeInactive: true).FirstOrDefault();
        var snap = new SceneSnapshot
        {
            SceneName = scene.Name,
            InputBlocked = scene.Services.Ads.InputBlockedBeneath ?? scene.Input.Blocked,
            Paused = scene.Paused,
            Progress = run?.Progress ?? (0, 0),
            Escaped = run?.Escaped ?? false,
        };
        var types = new HashSet<Type>();
        Walk(scene, (o, path) =>
        {
            var t = o.Transform;
            var props = new Dictionary<string, object?>(7)
            {
                [Active] = o.ActiveSelf,
                [Layer] = (long)o.Layer,
                [Tag] = o.Tag,
                [Sibling] = (long)o.GetSiblingIndex(),
                [Position] = SavedValues.Capture(t.LocalPosition, paths),
                [Rotation] = SavedValues.Capture(t.LocalEulerAngles, paths),
                [Scale] = SavedValues.Capture(t.LocalScale, paths),
            };
            var comps = new List<ComponentState>(o.Components.Count);
            foreach (var c in o.Components)
            {
                if (c.IsDestroyed) continue;
                types.Add(c.GetType());
                var saved = SavedType.Of(c.GetType());
                var values = new object?[saved.Fields.Length];
                for (int i = 0; i < values.Length; i++) values[i] = SavedValues.Capture(saved.Fields[i].GetValue(c), paths);
                comps.Add(new ComponentState
                {
                    Key = KeyOf(c), Component = c, Enabled = c.Enabled, Started = c.started,
                    StartsAtLoad = c.Enabled && o.ActiveInHierarchy, Values = values,
                });
            }
            var state = new ObjectState { Path = path, Props = props, Components = comps.ToArray() };
            snap.Objects.Add(state);
            snap.ByPath[path] = state;
        });
        foreach (var type in types)
            foreach (var f in SavedType.StaticFields(type))
                snap.Statics[f.DeclaringType!.Name + "." + f.Name] = SavedValues.Capture(f.GetValue(null), paths);
        foreach (var s in scene.Sequences.Running)
        {
            if (s.IsDone || s.Owner.IsDestroyed) continue;
            if (s.Routine is Tween.Turn turn) { snap.Turns.Add(turn.Saved(paths.RefOf(s.Owner), paths.PathOf(turn.Target))); continue; }
            double wait = s.ResumeAt > 0 ? Math.Max(0, s.ResumeAt - scene.Time.TimeAsDouble) : 0;
            if (RoutineName(s) is { } name) snap.Sequences.Add(new SequenceState(paths.RefOf(s.Owner), name, s.Advances, wait));
            else snap.Unsaved.Add($"{paths.RefOf(s.Owner)}: a timed sequence of {s.Routine.GetType().Name}");
        }
        return snap;
    }

    /// <summary>The method of a routine written as an iterator ("&lt;OpenDoorS&gt;d__3" is OpenDoorS), when it
    /// takes no arguments, so it can be run again.</summary>
    private static string? RoutineName(Sequence s)
    {
        var n = s.Routine.GetType().Name;
        if (!n.StartsWith('<') || n.IndexOf('>') is not (var end and > 1)) return null;
        var name = n[1..end];
        return FindRoutine(s.Owner.GetType(), name) != null ? name : null;
    }

    private static MethodInfo? FindRoutine(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        for (var t = type; t != null; t = t.BaseType)
            if (t.GetMethod(name, flags | BindingFlags.DeclaredOnly, Type.EmptyTypes) is { } m && typeof(IEnumerator).IsAssignableFrom(m.ReturnType))
                return m;
        return null;
    }

    /// <summary>Puts a saved run into <paramref name="scene"/>, which was just loaded and woken from the same
    /// content (<paramref name="loaded"/> is its state before anything ran). Every saved field, flag and
    /// object property is set: to the saved value, or to the loaded one where the save does not differ from
    /// it. What cannot be put back is listed in the result, naming the object, and the rest goes on.</summary>
    public static List<string> Apply(Scene scene, SceneSnapshot loaded, SavedRun save)
    {
        var problems = new List<string>();
        // the values first, so start steps that build on them (caches of what was seen) see the run's; what
        // the start steps then set back to their first values gets the run's values once more
        Put(scene, loaded, save, new List<string>(), final: false);
        StartWhatHadStarted(scene, loaded, save, problems);
        var refs = new SceneRefs(scene);
        ResumeSequences(scene, save, refs, problems);
        foreach (var t in save.Turns)
        {
            try { Tween.Resume(refs.Component(t.Owner), refs.Object(t.Target), t); }
            catch (FormatException e) { problems.Add($"{t.Target}: its turn not resumed ({e.Message})"); }
        }
        Put(scene, loaded, save, problems, final: true);
        scene.Input.Blocked = save.InputBlocked;
        scene.Paused = save.Paused; // left from the pause panel: back on it
        scene.Motion.Clear(); // the run comes back as it was, without the motion of getting there
        return problems;
    }

    private static void Put(Scene scene, SceneSnapshot loaded, SavedRun save, List<string> problems, bool final)
    {
        var refs = new SceneRefs(scene);
        var targets = new List<(GameObject Object, ObjectState? Loaded, SavedObject? Saved)>();
        foreach (var l in loaded.Objects)
        {
            save.Objects.TryGetValue(l.Path, out var s);
            if (refs.TryObject(l.Path) is { } o) targets.Add((o, l, s));
            else if (s != null) problems.Add($"{l.Path}: no longer in the scene");
        }
        foreach (var (path, s) in save.Objects)
        {
            if (loaded.ByPath.ContainsKey(path)) continue;
            if (refs.TryObject(path) is { } o) targets.Add((o, null, s));
            else problems.Add($"{path}: no object of that name in the scene");
        }
        // fields first: an object shown afterwards wakes with its fields already in place
        foreach (var (o, l, s) in targets) ApplyComponents(o, l, s, refs, problems);
        foreach (var (o, l, s) in targets) ApplyObject(o, l, s, refs, problems);
        Reorder(targets.Select(t => (t.Object, Prop(t.Loaded, t.Saved, Sibling) as long?)));
        ApplyStatics(scene, loaded, save, refs, problems);
        if (!final) return;
        foreach (var path in save.Destroyed)
        {
            if (refs.TryObject(path) is { } o) scene.Destroy(o);
            else problems.Add($"{path}: no object of that name to remove");
        }
    }

    /// <summary>Puts siblings back in their saved order (a control brought to the front moved in the run).</summary>
    private static void Reorder(IEnumerable<(GameObject Object, long? Sibling)> targets)
    {
        foreach (var group in targets.Where(t => t.Sibling != null).GroupBy(t => t.Object.Parent))
        {
            var siblings = group.Key?.Children ?? group.First().Object.Scene.RootObjects;
            var wanted = group.ToDictionary(t => t.Object, t => t.Sibling!.Value);
            var order = siblings.Select((o, i) => (o, key: wanted.TryGetValue(o, out var w) ? w : i)).OrderBy(x => x.key).Select(x => x.o).ToList();
            for (int i = 0; i < order.Count; i++)
                if (order[i].GetSiblingIndex() != i) order[i].SetSiblingIndex(i);
        }
    }

    private static object? Prop(ObjectState? loaded, SavedObject? saved, string name) =>
        saved != null && saved.Props.TryGetValue(name, out var v) ? v : loaded?.Props.GetValueOrDefault(name);

    /// <summary>Runs the start steps of every component that had started in the saved run, as the run did, so
    /// what they build (pieces, caches) exists; the saved values then overwrite what they set.</summary>
    private static void StartWhatHadStarted(Scene scene, SceneSnapshot loaded, SavedRun save, List<string> problems)
    {
        for (int pass = 0; pass < 4; pass++)
        {
            var pending = new List<Component>();
            Walk(scene, (o, path) =>
            {
                loaded.ByPath.TryGetValue(path, out var l);
                save.Objects.TryGetValue(path, out var s);
                foreach (var c in o.Components)
                {
                    if (c.started || c.IsDestroyed) continue;
                    var key = KeyOf(c);
                    bool started = l?.Components.FirstOrDefault(x => x.Key == key)?.StartsAtLoad ?? false;
                    if (s != null && s.Components.TryGetValue(key, out var fields) && fields.TryGetValue(SavedRun.StartedKey, out var v) && v is bool b) started = b;
                    if (started) pending.Add(c);
                }
            });
            if (pending.Count == 0) return;
            foreach (var c in pending)
            {
                if (c.IsDestroyed || c.started) continue;
                try
                {
                    if (!c.awoken) { c.awoken = true; c.RunAwake(); }
                    c.started = true;
                    c.RunStart();
                }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    problems.Add($"{c}: its start failed ({e.Message})");
                }
            }
        }
    }

    private static void ResumeSequences(Scene scene, SavedRun save, SceneRefs refs, List<string> problems)
    {
        foreach (var s in save.Sequences)
        {
            try
            {
                var owner = refs.Component(s.Owner);
                var method = FindRoutine(owner.GetType(), s.Routine) ?? throw new FormatException($"{owner.GetType().Name} has no routine {s.Routine}");
                var routine = (IEnumerator)method.Invoke(owner, null)!;
                // run again up to the wait it was in; the saved values set afterwards overrule what this re-run changes
                bool alive = true;
                for (int i = 0; i < s.Step && alive; i++) alive = routine.MoveNext();
                if (alive) scene.Sequences.Adopt(owner, routine, s.Step, s.Wait);
            }
            catch (Exception e) when (e is FormatException or TargetInvocationException or InvalidOperationException)
            {
                problems.Add($"{s.Owner}: timed sequence {s.Routine} not resumed ({(e as TargetInvocationException)?.InnerException?.Message ?? e.Message})");
            }
        }
    }

    private static void ApplyComponents(GameObject o, ObjectState? loaded, SavedObject? saved, SceneRefs refs, List<string> problems)
    {
        if (saved != null)
            foreach (var key in saved.Components.Keys)
                if (ComponentByKey(o, key) == null) problems.Add($"{PathFor(o, loaded, saved)}#{key}: no such component");
        foreach (var c in o.Components)
        {
            if (c.IsDestroyed) continue;
            var key = KeyOf(c);
            var l = loaded?.Components.FirstOrDefault(x => x.Key == key && x.Component.GetType() == c.GetType());
            Dictionary<string, object?>? s = null;
            saved?.Components.TryGetValue(key, out s);
            if (l == null && s == null) continue;
            var type = SavedType.Of(c.GetType());
            if (s != null)
                foreach (var name in s.Keys)
                    if (name[0] != '$' && Array.IndexOf(type.Names, name) < 0) problems.Add($"{PathFor(o, loaded, saved)}#{key}.{name}: no such field");
            for (int i = 0; i < type.Fields.Length; i++)
            {
                object? value;
                if (s != null && s.TryGetValue(type.Names[i], out var v)) value = v;
                else if (l != null) value = l.Values[i];
                else continue;
                try { type.Fields[i].SetValue(c, SavedValues.Restore(value, type.Fields[i].FieldType, refs)); }
                catch (FormatException e) { problems.Add($"{PathFor(o, loaded, saved)}#{key}.{type.Names[i]}: {e.Message}"); }
            }
            object? enabled = s != null && s.TryGetValue(SavedRun.EnabledKey, out var en) ? en : l?.Enabled;
            if (enabled is bool b) c.Enabled = b;
        }
    }

    private static string PathFor(GameObject o, ObjectState? loaded, SavedObject? saved) => loaded?.Path ?? saved?.Path ?? o.Path;

    private static void ApplyObject(GameObject o, ObjectState? loaded, SavedObject? saved, SceneRefs refs, List<string> problems)
    {
        string path = loaded?.Path ?? saved!.Path;
        try
        {
            var t = o.Transform;
            t.LocalPosition = (Vector3)SavedValues.Restore(Prop(loaded, saved, Position), typeof(Vector3), refs)!;
            t.LocalEulerAngles = (Vector3)SavedValues.Restore(Prop(loaded, saved, Rotation), typeof(Vector3), refs)!;
            t.LocalScale = (Vector3)SavedValues.Restore(Prop(loaded, saved, Scale), typeof(Vector3), refs)!;
            o.Layer = (int)SavedValues.Restore(Prop(loaded, saved, Layer), typeof(int), refs)!;
            o.Tag = (string)SavedValues.Restore(Prop(loaded, saved, Tag), typeof(string), refs)!;
            o.SetActive((bool)SavedValues.Restore(Prop(loaded, saved, Active), typeof(bool), refs)!);
        }
        catch (FormatException e) { problems.Add($"{path}: {e.Message}"); }
    }

    private static void ApplyStatics(Scene scene, SceneSnapshot loaded, SavedRun save, SceneRefs refs, List<string> problems)
    {
        var fields = new Dictionary<string, FieldInfo>(StringComparer.Ordinal);
        foreach (var o in loaded.Objects)
            foreach (var c in o.Components)
                foreach (var f in SavedType.StaticFields(c.Component.GetType()))
                    fields[f.DeclaringType!.Name + "." + f.Name] = f;
        Walk(scene, (o, _) =>
        {
            foreach (var c in o.Components)
                foreach (var f in SavedType.StaticFields(c.GetType()))
                    fields[f.DeclaringType!.Name + "." + f.Name] = f;
        });
        foreach (var (name, value) in save.Flags)
        {
            if (!fields.TryGetValue(name, out var f)) { problems.Add($"flag {name}: no such flag in this stage"); continue; }
            try { f.SetValue(null, SavedValues.Restore(value, f.FieldType, refs)); }
            catch (FormatException e) { problems.Add($"flag {name}: {e.Message}"); }
        }
    }
}
