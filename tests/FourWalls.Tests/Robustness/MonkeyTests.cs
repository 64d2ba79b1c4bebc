using System.Globalization;
using FourWalls.View;

namespace FourWalls.Tests.Robustness;

/// <summary>Random play through the real input path: presses anywhere (the letterbox bars too), clicks on
/// random live buttons, presses dragged from one place to another, and idle frames. After every frame nothing
/// may have thrown and the game's invariants must hold. FW_MONKEY_FRAMES and FW_MONKEY_SEED make a long run.</summary>
public class MonkeyTests
{
    private static int Frames => EnvInt("FW_MONKEY_FRAMES", 3000);
    private static int BaseSeed => EnvInt("FW_MONKEY_SEED", 4417);

    private static int EnvInt(string name, int fallback) =>
        int.TryParse(Environment.GetEnvironmentVariable(name), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : fallback;

    [Theory]
    [InlineData("Menu", 0)]
    [InlineData("Room", 1)]
    [InlineData("Car", 2)]
    public void Random_play_keeps_the_game_whole(string start, int seedOffset)
    {
        int seed = BaseSeed + seedOffset;
        using var g = TestContent.Game(seed);
        g.Load(start);
        var monkey = new Monkey(g, seed);
        var invariants = new GameInvariants();
        var scenesSeen = new HashSet<string> { g.Scene.Name };
        for (int frame = 0; frame < Frames; frame++)
        {
            try { monkey.Act(); }
            catch (Exception e)
            {
                throw new Xunit.Sdk.XunitException($"{Repro(start, seed, frame)} threw: {e}\nlast actions:\n{monkey.Recent}");
            }
            scenesSeen.Add(g.Scene.Name);
            var problems = invariants.Check(g);
            if (problems.Count > 0)
                Assert.Fail($"{Repro(start, seed, frame)}:\n{string.Join("\n", problems)}\nlast actions:\n{monkey.Recent}");
        }
        Assert.Contains(start, scenesSeen);
    }

    private static string Repro(string start, int seed, int frame) =>
        $"from {start} (FW_MONKEY_SEED={BaseSeed}, its seed {seed}), frame {frame}";
}

/// <summary>One random action per frame, remembered so a failure can say what led to it.</summary>
public sealed class Monkey
{
    private readonly HeadlessGame _g;
    private readonly Random _random;
    private readonly Queue<string> _recent = new();
    private Vector2? _held;

    public Monkey(HeadlessGame g, int seed) { _g = g; _random = new Random(seed); }

    public string Recent => string.Join("\n", _recent);

    public void Act()
    {
        if (_held is { } from)
        {
            // a press dragged elsewhere and released: a click on neither widget
            var to = AnyPoint();
            Note($"{_g.Scene.Name}: release at {to} (pressed at {from})");
            _g.Host.PushPointer(new PointerEvent(PointerEventKind.Move, to));
            _g.Host.PushPointer(new PointerEvent(PointerEventKind.Up, to));
            _held = null;
            _g.Step();
            return;
        }
        double r = _random.NextDouble();
        if (r < 0.4)
        {
            var p = AnyPoint();
            Note($"{_g.Scene.Name}: press at {p}");
            _g.PressAt(p);
        }
        else if (r < 0.8 && RandomButton() is { } b)
        {
            var p = _g.Host.ScreenRectOf(b.GameObject)!.Value.Center;
            Note($"{_g.Scene.Name}: click {b.GameObject.Path}");
            _g.PressAt(p);
        }
        else if (r < 0.85)
        {
            var p = AnyPoint();
            Note($"{_g.Scene.Name}: press and hold at {p}");
            _g.Host.PushPointer(new PointerEvent(PointerEventKind.Move, p));
            _g.Host.PushPointer(new PointerEvent(PointerEventKind.Down, p));
            _held = p;
            _g.Step();
        }
        else
        {
            int n = _random.Next(1, 30);
            Note($"{_g.Scene.Name}: wait {n} frames");
            for (int i = 0; i < n; i++) _g.Step();
        }
    }

    /// <summary>Mostly on the design screen; one press in ten falls a little outside it, as in the bars of a letterboxed window.</summary>
    private Vector2 AnyPoint()
    {
        float m = _random.Next(10) == 0 ? 40f : 0f;
        return new Vector2((float)(_random.NextDouble() * (Screen.DesignWidth + 2 * m) - m), (float)(_random.NextDouble() * (Screen.DesignHeight + 2 * m) - m));
    }

    private Button? RandomButton()
    {
        var live = _g.Scene.FindObjectsOfType<Button>().Where(b => b.TakesClicks && _g.Host.ScreenRectOf(b.GameObject) != null).ToList();
        return live.Count == 0 ? null : live[_random.Next(live.Count)];
    }

    private void Note(string action)
    {
        if (_recent.Count == 20) _recent.Dequeue();
        _recent.Enqueue(action);
    }
}

/// <summary>The invariant checks catch the faults they are there for, on a small bar of three slots.</summary>
public class GameInvariantTests
{
    private static HeadlessGame Bar()
    {
        var g = TestContent.Game(root: Path.Combine(TestContent.Fixtures, "Robustness"));
        g.Load("Bar");
        g.Step();
        return g;
    }

    public static TheoryData<string, string> Faults => new()
    {
        { "nothing wrong", "" },
        { "an item in two slots", "item 'key' shows in 2 slots" },
        { "a slot destroyed", "had 3 slots (Slot1, Slot2, Slot3), now 2" },
        { "a slot replaced by a new one", "had 3 slots" },
        { "a view state out of range", "view state 3 is none of its three values" },
        { "a wall out of range", "wall 7 is none of the four" },
        { "a camera of no height", "has no finite place" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void Each_fault_is_reported_and_a_sound_bar_is_not(string fault, string expected)
    {
        using var g = Bar();
        var invariants = new GameInvariants();
        Assert.Empty(invariants.Check(g)); // two empty slots are fine
        var slots = g.Get("Slots");
        var view = g.Get<DisplayImage>("displayImage");
        switch (fault)
        {
            case "an item in two slots": slots.GetChild(2).GetChild(0).GetComponent<Image>()!.Sprite = g.Scene.Resources.LoadSprite("Items/key"); break;
            case "a slot destroyed": g.Scene.Destroy(slots.GetChild(1)); break;
            case "a slot replaced by a new one": g.Scene.Destroy(slots.GetChild(2)); g.Scene.CreateObject("Slot3", slots); break;
            case "a view state out of range": view.CurrentState = (StageView.State)3; break;
            case "a wall out of range": view.CurrentWall = 7; break;
            case "a camera of no height": g.Scene.MainCamera!.OrthographicSize = 0f; break;
        }
        g.Step();
        var problems = invariants.Check(g);
        if (expected.Length == 0) Assert.Empty(problems);
        else Assert.Contains(problems, p => p.Contains(expected));
    }
}
