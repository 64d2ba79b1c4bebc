using FourWalls.Shell;
using FourWalls.Tests.Game;

namespace FourWalls.Tests.Accessibility;

/// <summary>Nothing flashes more than three times a second: watched over every frame of both walkthroughs, with
/// motion on (fades, pops, shakes, crossfades) and with reduced motion, the game left to itself for a second
/// before every press so that whatever it does on its own in each state is seen. A flash is a picture that
/// changes how it looks (shown or hidden, another sprite or text, its colour or opacity by a clear step) and
/// changes back; changes in the frames right after a press answer the player and are left out.</summary>
public class FlashTests
{
    public const int MostFlashesInASecond = 3;

    /// <summary>How a widget is drawn in one frame; colours in quarter steps, so a fade counts once per step and
    /// only a return to an earlier look is a flash.</summary>
    private readonly record struct Look(bool Shown, Sprite? Sprite, string? Text, int R, int G, int B, int A);

    private static int Step(float v) => (int)MathF.Round(Math.Clamp(v, 0f, 1f) * 4f);

    internal sealed class FlashWatch
    {
        /// <summary>Frames after a press whose changes are its answer.</summary>
        public const int AnswerFrames = 3;

        private readonly HeadlessGame _g;
        private readonly Dictionary<Graphic, (Look Last, Look Before, bool HasBefore, Queue<int> Returns)> _seen = new();
        private readonly Dictionary<Graphic, Look> _now = new();
        private int _frame, _lastPress = -1000;
        public List<string> Flashing { get; } = new();

        public FlashWatch(HeadlessGame g, int fps, int idleBeforePress = 0)
        {
            _g = g;
            Fps = fps;
            g.Pressing += what =>
            {
                // a press aimed at something flying on its own is aimed where it is now
                bool atAFlier = what.StartsWith("a tap on ", StringComparison.Ordinal)
                    && g.Scene.FindAny(what["a tap on ".Length..])?.GetComponent<FourWalls.Room.BatterflyMoveInRadius>() != null;
                if (idleBeforePress > 0 && !_idling && !atAFlier)
                {
                    _idling = true;
                    g.Step(idleBeforePress);
                    _idling = false;
                }
                _lastPress = _frame;
            };
            g.Stepped += Watch;
        }

        private bool _idling;
        public int Fps { get; }
        public int Frames => _frame;
        public int Changes { get; private set; }

        private void Watch()
        {
            _frame++;
            _now.Clear();
            foreach (ref readonly var d in _g.Host.DrawList.Items)
                if (d.Source is { } s && !_now.ContainsKey(s))
                    _now[s] = new Look(true, d.Sprite, d.Text, Step(d.Color.R), Step(d.Color.G), Step(d.Color.B), Step(d.Color.A));
            foreach (var s in _now.Keys) if (!_seen.ContainsKey(s)) _seen[s] = (default, default, false, new Queue<int>());
            bool answering = _frame - _lastPress <= AnswerFrames;
            foreach (var (s, was) in _seen.ToList())
            {
                var look = _now.TryGetValue(s, out var l) ? l : default;
                if (look == was.Last) continue;
                Changes++;
                var next = (look, was.Last, true, was.Returns);
                if (!answering && was.HasBefore && look == was.Before)
                {
                    was.Returns.Enqueue(_frame);
                    while (was.Returns.Peek() <= _frame - Fps) was.Returns.Dequeue();
                    // a flash is a pair of opposite changes
                    if (was.Returns.Count > 2 * MostFlashesInASecond)
                        Flashing.Add($"{s.GameObject.Path}: {was.Returns.Count / 2} flashes in the second up to frame {_frame} ({_g.Scene.Name})");
                }
                _seen[s] = next;
            }
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Nothing_in_either_walkthrough_flashes_more_than_three_times_a_second(bool reducedMotion)
    {
        void Watch(HeadlessGame g, Action<HeadlessGame> play)
        {
            using var _ = g;
            g.Host.Services.Player.Set("reducedMotion", reducedMotion ? "true" : "false");
            var watch = new FlashWatch(g, (int)MathF.Round(1f / g.FrameTime), idleBeforePress: 60);
            play(g);
            Assert.True(watch.Flashing.Count == 0, string.Join('\n', watch.Flashing.Distinct().Take(20)));
        }
        Watch(RoomPlaythroughTests.Game(), RoomPlaythroughTests.PlayThrough);
        Watch(CarPlaythroughTests.Game(), g => CarPlaythroughTests.PlayThrough(g, mailerFirst: false));
        ProgressFlags.ResetAll();
    }

    [Fact]
    public void A_lamp_blinking_four_times_a_second_is_caught_and_one_blinking_three_times_is_not()
    {
        foreach (var (perSecond, caught) in new[] { (4, true), (3, false), (1, false) })
        {
            using var g = TestContent.Game();
            g.Load("Room");
            g.Step(2);
            var watch = new FlashWatch(g, 60);
            var lamp = g.Get("ArrowRight");
            int half = 60 / (2 * perSecond);
            for (int i = 0; i < 2 * perSecond * 2; i++)
            {
                lamp.SetActive(i % 2 == 1);
                g.Step(half);
            }
            Assert.Equal(caught, watch.Flashing.Count > 0);
        }
    }
}
