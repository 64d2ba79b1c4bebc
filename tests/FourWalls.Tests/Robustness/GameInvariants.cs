using FourWalls.View;

namespace FourWalls.Tests.Robustness;

/// <summary>What must hold after every frame whatever the player did, read from the scene graph alone so it
/// holds for any inventory bar or pickup that lands: the bar keeps its slots, an item shows in at most one
/// slot, the view is in one of its states on one of the four walls, and everything drawn has a finite place.</summary>
public sealed class GameInvariants
{
    public const string SlotsObject = "Slots";
    public const string EmptyItem = "emptyItem";

    private Scene? _scene;
    private GameObject[]? _slots;

    /// <summary>The problems found now; empty when all is well.</summary>
    public List<string> Check(HeadlessGame g)
    {
        var problems = new List<string>();
        var scene = g.Scene;
        // a scene let in at the end of a frame has not started yet: its view has no wall until its first frame
        bool started = scene == _scene;
        if (!started) { _scene = scene; _slots = null; }
        if (g.Host.Error is { } error) problems.Add("content error on screen: " + error);

        if (scene.FindAny(SlotsObject) is { } slots)
        {
            var now = slots.Children.ToArray();
            _slots ??= now;
            if (!now.SequenceEqual(_slots))
                problems.Add($"{slots.Path} had {_slots.Length} slots ({Names(_slots)}), now {now.Length} ({Names(now)})");
            foreach (var s in now.Where(s => s.IsDestroyed)) problems.Add($"slot {s.Path} was destroyed");
            var shown = now.Select(ItemIn).Where(n => n != null && n != EmptyItem).ToList();
            foreach (var twice in shown.GroupBy(n => n).Where(x => x.Count() > 1))
                problems.Add($"item '{twice.Key}' shows in {twice.Count()} slots");
        }

        foreach (var view in scene.FindObjectsOfType<StageView>(includeInactive: true))
        {
            if (!Enum.IsDefined(view.CurrentState)) problems.Add($"{view.GameObject.Path}: view state {(int)view.CurrentState} is none of its three values");
            if (started && view.CurrentWall is < 1 or > 4) problems.Add($"{view.GameObject.Path}: wall {view.CurrentWall} is none of the four");
        }

        foreach (ref readonly var d in g.Host.DrawList.Items)
            if (!float.IsFinite(d.Center.X) || !float.IsFinite(d.Center.Y) || !float.IsFinite(d.Size.X) || !float.IsFinite(d.Size.Y))
            {
                problems.Add($"a drawn {(d.Sprite?.Path ?? d.Text ?? d.Kind.ToString())} has no finite place ({d.Center}, {d.Size})");
                break;
            }
        return problems;
    }

    /// <summary>The item a slot shows: the sprite name of its first child's image.</summary>
    public static string? ItemIn(GameObject slot) =>
        slot.ChildCount > 0 && !slot.GetChild(0).IsDestroyed ? slot.GetChild(0).GetComponent<Image>()?.Sprite?.Name : null;

    private static string Names(IEnumerable<GameObject> slots) => string.Join(", ", slots.Select(s => s.Name));
}
