using System.Numerics;
using FourWalls.Harness;
using FourWalls.Platform;
using FourWalls.View;

namespace FourWalls.Benchmarks;

/// <summary>One picture a player can look at: a wall, or a close-up or zoom reached from it by a chain of taps.</summary>
public sealed record ViewStop(int Wall, string Sprite, IReadOnlyList<GameObject> Taps)
{
    public string Label => Taps.Count == 0 ? $"wall {Wall}" : $"wall {Wall} > {string.Join(" > ", Taps.Select(t => t.Name))} ({Sprite})";
}

/// <summary>Walks a loaded stage the way a player does: the real arrows for the walls, taps on the objects that
/// open close-ups or zoom, and the return button, all through the headless input path.</summary>
public static class StageWalk
{
    public static StageView View(HeadlessGame g) =>
        (StageView?)g.Scene.FindObjectOfType<DisplayImage>() ?? g.Scene.FindObjectOfType<P2DisplayImage>()
        ?? throw new InvalidOperationException($"{g.Scene.Name} has no stage view");

    /// <summary>Objects on the current picture whose tap changes the view.</summary>
    public static List<GameObject> ViewOpeners(HeadlessGame g)
    {
        var found = new List<GameObject>();
        foreach (var c in g.Scene.FindObjectsOfType<Component>())
        {
            var name = c.GetType().Name;
            if ((name.Contains("ChangeView") || name == nameof(ZoomInObject)) && c.GameObject.Tag == "interactable"
                && g.Host.ScreenRectOf(c.GameObject) is { } r && OnScreen(r.Center) && !found.Contains(c.GameObject))
                found.Add(c.GameObject);
        }
        return found;
    }

    private static bool OnScreen(Vector2 p) => p.X >= 0 && p.Y >= 0 && p.X <= Screen.DesignWidth && p.Y <= Screen.DesignHeight;

    public static void Press(HeadlessGame g, GameObject o)
    {
        var r = g.Host.ScreenRectOf(o) ?? throw new InvalidOperationException($"{o.Path} has nothing to press");
        g.PressAt(r.Center);
        g.Step();
    }

    /// <summary>Back to the plain wall view: the return button while a close-up or zoom is shown.</summary>
    public static void BackToWall(HeadlessGame g)
    {
        for (int i = 0; i < 4 && View(g).CurrentState != StageView.State.normal; i++)
        {
            g.Tap("ReturnButton");
            g.Step();
        }
    }

    public static void TurnTo(HeadlessGame g, int wall)
    {
        BackToWall(g);
        for (int i = 0; i < 4 && View(g).CurrentWall != wall; i++)
        {
            g.Tap("ArrowRight");
            g.Step();
        }
        if (View(g).CurrentWall != wall) throw new InvalidOperationException($"the arrows never reached wall {wall}");
    }

    /// <summary>Every wall, and every picture reachable from it by taps on view-changing objects (breadth first,
    /// each picture once). Calls <paramref name="onStop"/> while the picture is shown.</summary>
    public static List<ViewStop> VisitAll(HeadlessGame g, Action<ViewStop>? onStop = null, int maxDepth = 3)
    {
        var stops = new List<ViewStop>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int wall = 1; wall <= 4; wall++)
        {
            TurnTo(g, wall);
            var queue = new Queue<List<GameObject>>();
            queue.Enqueue(new List<GameObject>());
            while (queue.Count > 0)
            {
                var path = queue.Dequeue();
                TurnTo(g, wall);
                bool reached = true;
                foreach (var o in path)
                {
                    if (!o.ActiveInHierarchy) { reached = false; break; }
                    Press(g, o);
                }
                if (!reached) continue;
                var view = View(g);
                // a close-up is the same picture from whichever wall it was opened; a wall or a zoom on it is not
                var key = (path.Count == 0 || view.CurrentState == StageView.State.zoom ? "wall " + wall + "|" : "")
                    + view.ViewSpriteName + "|" + view.CurrentState + "|" + (g.Scene.MainCamera?.OrthographicSize ?? 0);
                if (!seen.Add(key)) continue;
                var stop = new ViewStop(wall, view.ViewSpriteName, path);
                stops.Add(stop);
                onStop?.Invoke(stop);
                if (path.Count >= maxDepth) continue;
                foreach (var o in ViewOpeners(g)) queue.Enqueue(new List<GameObject>(path) { o });
            }
        }
        BackToWall(g);
        return stops;
    }

    /// <summary>Shows a stop again (after the walk), ready to be timed.</summary>
    public static void Show(HeadlessGame g, ViewStop stop)
    {
        TurnTo(g, stop.Wall);
        foreach (var o in stop.Taps) Press(g, o);
    }
}
