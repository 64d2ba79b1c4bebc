using System.Globalization;
using FourWalls.Shell;
using FourWalls.View;

namespace FourWalls.Tests.Robustness;

/// <summary>Random play through the real input path, kept inside one scene: presses anywhere (the letterbox bars
/// too), taps on random live buttons, slots and tappable things, presses dragged from one place to another, and
/// idle frames. When an action takes the game out of the scene (a menu button, the help panel's exit) the scene
/// is loaded again, so nearly every action is spent playing it. After every action nothing may have thrown and
/// the game's invariants must hold. A case starts from fresh progress flags, so the seed a failure names
/// replays it on its own: FW_MONKEY_SEED=N (every case uses it). FW_MONKEY_ACTIONS=1000000 makes a long run.</summary>
public class MonkeyTests
{
    private static int Actions => EnvInt("FW_MONKEY_ACTIONS", 3000);
    private static int Seed => EnvInt("FW_MONKEY_SEED", 4417);

    private static int EnvInt(string name, int fallback) =>
        int.TryParse(Environment.GetEnvironmentVariable(name), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : fallback;

    [Theory]
    [InlineData("Room")]
    [InlineData("Car")]
    [InlineData("Menu")]
    public void Random_play_keeps_the_game_whole(string scene)
    {
        ProgressFlags.ResetAll();
        try { Play(scene, Actions); }
        finally { ProgressFlags.ResetAll(); }
    }

    [Fact]
    public void A_seed_plays_the_same_actions_every_time()
    {
        ProgressFlags.ResetAll();
        var first = Play("Room", 400);
        ProgressFlags.ResetAll();
        var again = Play("Room", 400);
        ProgressFlags.ResetAll();
        Assert.Equal(first, again);
    }

    /// <summary>Plays the scene; returns every action taken and what the stage showed after it, for replays.</summary>
    private static List<string> Play(string scene, int actions)
    {
        using var g = TestContent.Game(Seed);
        // a stage button starts a load in the background, whose end would depend on thread timing: a load asked
        // for is taken as leaving, and the scene is loaded again at once, the same way every run
        var loader = new LeavingLoader();
        g.Host.Services.Scenes.Loader = loader;
        g.Load(scene);
        var monkey = new Monkey(g, Seed, keepAll: actions <= 10_000);
        var invariants = new GameInvariants();
        var views = new HashSet<(int Wall, StageView.State State)>();
        int reloads = 0;
        for (int action = 0; action < actions; action++)
        {
            try
            {
                monkey.Act();
                if (g.Scene.Name != scene || loader.Asked)
                {
                    monkey.Note($"left for {(loader.Asked ? "a stage" : g.Scene.Name)}: {scene} loaded again");
                    loader.Asked = false;
                    g.Load(scene);
                    reloads++;
                }
            }
            catch (Exception e)
            {
                throw new Xunit.Sdk.XunitException($"{Repro(scene, action)} threw: {e}\nlast actions:\n{monkey.Recent}");
            }
            var problems = invariants.Check(g);
            if (problems.Count > 0)
                Assert.Fail($"{Repro(scene, action)}:\n{string.Join("\n", problems)}\nlast actions:\n{monkey.Recent}");
            if (g.Scene.FindObjectOfType<StageView>() is { } view)
            {
                views.Add((view.CurrentWall, view.CurrentState));
                monkey.Note($"  showing {view.ViewImage.Sprite?.Name}, wall {view.CurrentWall}, {view.CurrentState}");
            }
        }
        // it played the scene rather than its way out of it: a stage was seen from several walls and close-ups
        if (scene != "Menu" && actions >= 1000) Assert.True(views.Count >= 4, $"{Repro(scene, actions)}: only {string.Join(", ", views)} seen, {reloads} reloads");
        Assert.True(reloads <= actions / 4, $"{Repro(scene, actions)}: left the scene {reloads} times");
        return monkey.All;
    }

    private sealed class LeavingLoader : ISceneLoader
    {
        public bool Asked;

        public AsyncOperation LoadAsync(string sceneName, int buildIndex)
        {
            Asked = true;
            return new AsyncOperation(sceneName, buildIndex);
        }
    }

    private static string Repro(string scene, int action) =>
        $"{scene}, action {action} (replay: FW_MONKEY_SEED={Seed} FW_MONKEY_ACTIONS={action + 1} dotnet test tests/FourWalls.Tests --filter \"DisplayName~Random_play_keeps_the_game_whole&DisplayName~{scene}\")";
}

/// <summary>One random action per frame, remembered so a failure can say what led to it.</summary>
public sealed class Monkey
{
    private readonly HeadlessGame _g;
    private readonly Random _random;
    private readonly Queue<string> _recent = new();
    private readonly List<string>? _all;
    private Vector2? _held;

    public Monkey(HeadlessGame g, int seed, bool keepAll = true)
    {
        _g = g;
        _random = new Random(seed);
        _all = keepAll ? new List<string>() : null;
    }

    /// <summary>Every action so far (a long run keeps only the recent ones).</summary>
    public List<string> All => _all ?? _recent.ToList();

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
        else if (r < 0.8 && RandomTarget() is { } o)
        {
            var p = _g.Host.ScreenRectOf(o)!.Value.Center;
            Note($"{_g.Scene.Name}: tap {o.Path}");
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

    /// <summary>Something a player would tap: a live button, a slot, or a tappable thing of the stage.</summary>
    private GameObject? RandomTarget()
    {
        var live = new List<GameObject>();
        foreach (var b in _g.Scene.FindObjectsOfType<Button>()) if (b.TakesClicks) live.Add(b.GameObject);
        foreach (var h in _g.Scene.FindObjectsOfType<IPointerClickHandler>()) if (h is Component { Enabled: true } c && h is not Button) live.Add(c.GameObject);
        foreach (var c in _g.Scene.FindObjectsOfType<BoxCollider2D>()) if (c.Enabled && c.GameObject.Layer != 2) live.Add(c.GameObject);
        live.RemoveAll(o => _g.Host.ScreenRectOf(o) == null);
        return live.Count == 0 ? null : live[_random.Next(live.Count)];
    }

    public void Note(string action)
    {
        if (_recent.Count == 20) _recent.Dequeue();
        _recent.Enqueue(action);
        _all?.Add(action);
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
