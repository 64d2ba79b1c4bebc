using System.Reflection;

namespace FourWalls.Platform;

/// <summary>A component that acts on presses the world hit test delivers to other objects (a stage's tap
/// dispatcher): it says whether a press on an object's collider would reach it.</summary>
public interface IWorldPressRule
{
    bool TakesPress(GameObject hit);
}

/// <summary>Something a press would act on, and a design-screen point where a press reaches it.</summary>
public readonly record struct PressTarget(GameObject Object, Vector2 Point);

/// <summary>The things of a scene that take a press, found through the same hit tests a press goes through, so
/// the cursor, the keyboard's focus and the hotspot marks never offer what a click could not reach.</summary>
public sealed class PressTargets
{
    // Where on an object a press is tried: its centre first, then outwards, for a thing partly covered.
    private static readonly float[] Fractions = { 0.5f, 0.3f, 0.7f, 0.15f, 0.85f };
    private const float RowTolerance = 40f;

    private static readonly Dictionary<Type, bool> MouseDownTypes = new();
    private static readonly List<IWorldPressRule> Rules = new();

    private static readonly Comparer<PressTarget> LeftToRight = Comparer<PressTarget>.Create((a, b) => a.Point.X.CompareTo(b.Point.X));
    private readonly List<GameObject> _candidates = new();

    /// <summary>Whether anything acts on a world press delivered to this object: one of its components
    /// handles presses itself, or a world press rule of the scene takes it.</summary>
    public static bool TakesWorldPress(Scene scene, GameObject o)
    {
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i].IsActiveAndEnabled && HandlesMouseDown(comps[i].GetType())) return true;
        lock (Rules)
        {
            scene.FindObjectsOfType(Rules);
            foreach (var r in Rules)
                if (r is Component { IsActiveAndEnabled: true } && r.TakesPress(o)) return true;
            return false;
        }
    }

    private static bool HandlesMouseDown(Type t)
    {
        lock (MouseDownTypes)
        {
            if (MouseDownTypes.TryGetValue(t, out bool handles)) return handles;
            var m = t.GetMethod("OnMouseDown", BindingFlags.Instance | BindingFlags.NonPublic);
            handles = m != null && m.DeclaringType != typeof(Component);
            MouseDownTypes[t] = handles;
            return handles;
        }
    }

    /// <summary>Pressed through the world hit test (its collider) rather than as a widget.</summary>
    public static bool IsWorldTarget(GameObject o) => !o.IsOnOverlay && EventSystem.HandlerFor(o) is null;

    /// <summary>A point on the screen where a press reaches the object, if there is one.</summary>
    public static Vector2? PointReaching(Scene scene, EventSystem events, GameObject o, bool blocked)
    {
        if (scene.ScreenRectOf(o, preferCollider: IsWorldTarget(o)) is not { } r) return null;
        foreach (var fy in Fractions)
            foreach (var fx in Fractions)
            {
                var p = new Vector2(r.X + r.Width * fx, r.Y + r.Height * fy);
                if (p.X < 0 || p.Y < 0 || p.X > Screen.DesignWidth || p.Y > Screen.DesignHeight) continue;
                events.PressTargetsAt(scene, p, blocked, out var control, out var hit);
                if (control == o || hit == o) return p;
            }
        return null;
    }

    /// <summary>Every active thing a press would act on, each with a point that reaches it, in reading order:
    /// rows from the top of the screen, left to right within a row.</summary>
    public void Collect(Scene scene, EventSystem events, bool blocked, List<PressTarget> into)
    {
        into.Clear();
        _candidates.Clear();
        foreach (var r in scene.RootObjects) Gather(scene, r);
        foreach (var o in _candidates)
            if (PointReaching(scene, events, o, blocked) is { } p) into.Add(new PressTarget(o, p));
        into.Sort((a, b) => b.Point.Y.CompareTo(a.Point.Y));
        // rows: a thing starts a new row when it lies clearly below the row's first
        int start = 0;
        for (int i = 1; i <= into.Count; i++)
        {
            if (i < into.Count && into[start].Point.Y - into[i].Point.Y <= RowTolerance) continue;
            into.Sort(start, i - start, LeftToRight);
            start = i;
        }
    }

    private void Gather(Scene scene, GameObject o)
    {
        if (!o.ActiveSelf || o.IsDestroyed) return;
        if (IsCandidate(scene, o)) _candidates.Add(o);
        var children = o.Children;
        for (int i = 0; i < children.Count; i++) Gather(scene, children[i]);
    }

    private static bool IsCandidate(Scene scene, GameObject o)
    {
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is IPointerClickHandler && comps[i].Enabled && (comps[i] is not Button b || b.TakesClicks)) return true;
        if (o.Layer == Physics2D.IgnoreRaycastLayer || o.GetComponent<BoxCollider2D>() is not { Enabled: true }) return false;
        return TakesWorldPress(scene, o);
    }
}
