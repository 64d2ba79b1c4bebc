using System.Text;
using FourWalls.Shell;

namespace FourWalls.Tests.Game;

/// <summary>Both walkthroughs played through the real input path with a recording sound device: every press that
/// changes what the player sees is heard, one effect at a time, and each scene brings its own score.</summary>
public class SoundPlaythroughTests
{
    [Fact]
    public void Every_press_of_the_room_walkthrough_that_changes_the_picture_is_heard_and_the_scores_follow_the_scenes()
    {
        using var g = RoomPlaythroughTests.Game();
        var ear = new Ear(g);
        RoomPlaythroughTests.PlayThrough(g);
        ear.Check();
        ear.ScoresWere(("Menu", "Sounds/Scores/menu"), ("Room", "Sounds/Scores/room"));
        ProgressFlags.ResetAll();
    }

    [Fact]
    public void Every_press_of_the_car_walkthrough_that_changes_the_picture_is_heard_and_the_scores_follow_the_scenes()
    {
        using var g = CarPlaythroughTests.Game();
        var ear = new Ear(g);
        CarPlaythroughTests.PlayThrough(g, mailerFirst: false);
        ear.Check();
        ear.ScoresWere(("Menu", "Sounds/Scores/menu"), ("Car", "Sounds/Scores/car"), ("Menu", "Sounds/Scores/menu"));
        ProgressFlags.ResetAll();
    }

    /// <summary>Listens to a game: what each press changed on screen, and what was heard until the next one.</summary>
    private sealed class Ear
    {
        private readonly HeadlessGame _g;
        private readonly List<(string What, long Frame, string Before)> _presses = new();
        private readonly List<(long Frame, string Scene)> _scenes = new();
        private readonly HashSet<string> _effects, _scores;

        public Ear(HeadlessGame g)
        {
            _g = g;
            var table = g.Host.Services.Audio.Table;
            _effects = table.Cues.Values.Where(e => !e.Background && e.Sound.StartsWith("Sounds/Effects/", StringComparison.Ordinal)).Select(e => e.Sound).ToHashSet();
            _scores = table.Scores.Values.Select(e => e.Sound).ToHashSet();
            g.Pressing += what => _presses.Add((what, g.Host.Time.FrameCount + 1, Picture()));
            _scenes.Add((g.Host.Time.FrameCount, g.Scene.Name));
            g.Host.SceneChanged += s => _scenes.Add((g.Host.Time.FrameCount, s.Name));
        }

        /// <summary>What the player sees, without positions (things move by themselves): the objects shown, their
        /// pictures, texts, tints, whether their controls take presses, and the camera's zoom.</summary>
        private string Picture()
        {
            var sb = new StringBuilder();
            void Walk(GameObject o)
            {
                if (!o.ActiveSelf || o.IsDestroyed) return;
                sb.Append(o.Name).Append('|').Append(o.Layer);
                foreach (var c in o.Components)
                {
                    switch (c)
                    {
                        case Image i: sb.Append(i.Enabled).Append(i.Sprite?.Name).Append(i.Color.A > 0); break;
                        case RawImage r: sb.Append(r.Enabled).Append(r.UvRect).Append(r.Color.R); break;
                        case Text t: sb.Append(t.Value); break;
                        case Button b: sb.Append(b.Enabled && b.Interactable); break;
                    }
                }
                sb.Append('\n');
                foreach (var child in o.Children) Walk(child);
            }
            foreach (var r in _g.Scene.RootObjects) Walk(r);
            sb.Append(_g.Scene.MainCamera?.OrthographicSize);
            return sb.ToString();
        }

        private IEnumerable<RecordedVoice> EffectsIn(long from, long to) =>
            _g.Audio.Voices.Where(v => v.Frame >= from && v.Frame < to && _effects.Contains(v.Sound));

        public void Check()
        {
            Assert.Empty(_g.Host.Services.Audio.UnmappedCues);
            var silent = new List<string>();
            for (int i = 0; i < _presses.Count; i++)
            {
                var (what, frame, before) = _presses[i];
                long next = i + 1 < _presses.Count ? _presses[i + 1].Frame : _g.Host.Time.FrameCount + 1;
                var after = i + 1 < _presses.Count ? _presses[i + 1].Before : Picture();
                if (after != before && !EffectsIn(frame, next).Any()) silent.Add($"{what} (frame {frame})");
            }
            Assert.True(silent.Count == 0, "presses that changed the picture without a sound:\n" + string.Join("\n", silent));
            var crowded = _g.Audio.Voices.Where(v => _effects.Contains(v.Sound)).GroupBy(v => v.Frame).Where(f => f.Count() > 1)
                .Select(f => $"frame {f.Key}: {string.Join(", ", f.Select(v => v.Sound))}").ToList();
            Assert.True(crowded.Count == 0, "effects started together:\n" + string.Join("\n", crowded));
        }

        /// <summary>The scenes in order, each with its score started as it went live and the last one's fading out.</summary>
        public void ScoresWere(params (string Scene, string Score)[] expected)
        {
            _g.StepSeconds(AudioService.CrossfadeSeconds + 0.1f);
            Assert.Equal(expected.Select(e => e.Scene), _scenes.Select(s => s.Scene));
            var started = _g.Audio.Voices.Where(v => _scores.Contains(v.Sound)).ToList();
            Assert.Equal(expected.Select(e => e.Score), started.Select(v => v.Sound));
            Assert.All(started, v => Assert.True(v.Loop));
            for (int i = 0; i < started.Count; i++)
            {
                // the first went live before the ear listened; every later one in the frame its scene did
                if (i > 0) Assert.Equal(_scenes[i].Frame, started[i].Frame);
                // every score but the last has faded out and stopped; the last plays on
                Assert.Equal(i < started.Count - 1, started[i].Stopped);
            }
            Assert.True(started[^1].Volume > 0);
        }
    }
}
