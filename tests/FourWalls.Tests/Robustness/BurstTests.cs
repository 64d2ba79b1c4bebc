/*
 * Replays a fixed list of presses on a control with different numbers of presses per frame, and
 * compares text snapshots of the outcome. Each Control gives the stage, the steps that open its
 * close-up, the object to describe and the presses. Play runs them on a new game and Seen writes
 * the snapshot. The reference is one press a frame at 60 fps. Some state is static, so the flags
 * are reset before each play and after each test.
 */
using FourWalls.Shell;
using FourWalls.Tests.Items;
using FourWalls.Room;
using static FourWalls.Tests.Game.StageSceneKit<FourWalls.View.DisplayImage>;

namespace FourWalls.Tests.Robustness;

/// <summary>Presses that reach one frame together (a double click in a slow frame) leave every control exactly as
/// the same presses one frame apart do: nothing turns past its end, no press is lost, no check is skipped. Played
/// on the real stages through the real input path, at 20, 60 and 144 frames per second.</summary>
public class BurstTests : IDisposable
{
    public void Dispose() => ProgressFlags.ResetAll();

    public sealed record Control(string Name, string Stage, Action<HeadlessGame> Open, string Picture, string[] Presses)
    {
        /// <summary>
        /// The generated record text would list every member; the name alone keeps the test case
        /// readable.
        /// </summary>
        public override string ToString() => Name;
    }

    private static string[] Times(string name, int n) => Enumerable.Repeat(name, n).ToArray();

    private static void Car(HeadlessGame g, string hotspot, int wall = 1)
    {
        // Turns right until the wanted wall is active, at most four times, so a missing wall
        // cannot loop forever.
        for (int i = 0; i < 4 && !g.Get("Wall" + wall).ActiveSelf; i++) { g.Tap("ArrowRight"); g.Step(); }
        g.Tap(hotspot); g.Step();
    }

    private static void Room(HeadlessGame g, string hotspot, int wall) => Car(g, hotspot, wall);

    /// <summary>
    /// Tapping the slot selects the item, and the next tap uses it on the target, so a frame passes
    /// between the two.
    /// </summary>
    private static void Holding(HeadlessGame g, string item, string target)
    {
        g.Put(0, item);
        g.TapSlot(0); g.Step();
        g.Tap(target); g.Step();
    }

    /// <summary>
    /// Presses must not bring a control back to its starting look, or the test's first check fails.
    /// For the dials, a count wraps after eight presses, so 10, 5 and 7 presses give 2, 5 and 7,
    /// the counts that open the box in DialTests.
    /// </summary>
    private static readonly Control[] Controls =
    {
        new("fan knob", "Car", g => { Car(g, "ClimatePanel"); Holding(g, "fanKnob", "FanSpindle"); }, "Climate", Times("FanButton", 11)),
        new("temperature knob", "Car", g => Car(g, "ClimatePanel"), "Climate", Times("TempKnobButton", 11)),
        new("belt clips", "Car", g => Car(g, "Harness", 2), "Belt", Times("LeftStrapButton", 10).Concat(Times("RightStrapButton", 10)).ToArray()),
        new("web piece", "Car", g => { Holding(g, "knife", "FuseCover"); g.Tap("FuseBox"); g.Step(); }, "PowerWeb", Times("Piece_1_2", 6)),
        new("mirror adjuster", "Car", g => Car(g, "RightMirror", 2), "MirrorRight", Times("RightAdjustButton", 5)),
        new("glovebox wheel", "Car", g => Car(g, "GloveboxLid"), "Glovebox", Times("GloveWheel_0", 11)),
        new("keypad", "Room", g =>
        {
            var screen = g.Get<FourWalls.Locks.MacSystemScript>("RoomLogic");
            screen.Ready = screen.CloseImage = true; // as the powered switch panel leaves it
            Room(g, "Monitor", 2);
            Dial(g, "MacWheel", "3614");
            g.Step();
        }, "Wall9", new[] { 6, 1, 6, 2, 9, 4, 1, 8, 3, 7, 5, 5 }.Select(k => "KeypadKey" + k).ToArray()),
        new("dials", "Room", g => { ArhideaScript.PickHelp = true; Room(g, "DialBoxOnStand", 4); }, "DialBox",
            Times("DialKnob1", 10).Concat(Times("DialKnob2", 5)).Concat(Times("DialKnob3", 7)).ToArray()),
        new("books", "Room", g => Room(g, "Bookshelf", 1), "Shelf", new[] { "Book1", "Book1", "Book3", "Book2", "Book2", "Book4", "Book7" }),
        new("poster car and podium wheel", "Room", g => Room(g, "PosterAndPodium", 2), "Poster", Times("Car1", 6).Concat(Times("PodiumWheel0", 9)).ToArray()),
        new("time box wheel", "Room", g => Room(g, "TimeBoxOnTable", 3), "TimeBox", Times("TimeWheel0", 12)),
        new("wire block", "Room", g =>
        {
            Room(g, "FuseBoxOnWall", 4);
            Holding(g, "FuseBlue", "SocketBlue");
            Holding(g, "FuseRed", "SocketRed");
            g.Step();
        }, "FuseBox", Times("WireBlock0", 6)),
    };

    public static TheoryData<Control> Cases => new(Controls);

    /// <summary>What the player sees of the close-up and the stage's flags, once every press has been handled
    /// and any motion it started has ended.</summary>
    private static string Seen(HeadlessGame g, string picture)
    {
        var sb = new System.Text.StringBuilder();
        void Walk(GameObject o)
        {
            // An inactive object hides its whole subtree, so its children are skipped too.
            if (!o.ActiveSelf) return;
            var t = o.Transform;
            // Rounding to whole degrees and units hides small float differences between frame
            // rates.
            sb.Append(o.Name).Append(' ').Append(t.LocalEulerAngles.Z.ToString("0")).Append(' ')
              .Append(t.Position.X.ToString("0")).Append(',').Append(t.Position.Y.ToString("0"));
            if (o.GetComponent<Image>() is { } image) sb.Append(' ').Append(image.Sprite?.Name).Append(' ').Append(image.Color);
            if (o.GetComponent<Button>() is { } button) sb.Append(button.Interactable ? " on" : " off");
            if (o.GetComponent<Text>() is { } text) sb.Append(" \"").Append(text.Value).Append('"');
            sb.Append('\n');
            foreach (var c in o.Children) Walk(c);
        }
        Walk(g.Get(picture));
        // These counters are static fields rather than part of the picture, so they are added by
        // hand.
        sb.Append($"fan {FourWalls.Car.P2VentilatorMaster.number} temp {FourWalls.Car.P2TemperaturRotate.number} web {FourWalls.Car.P2EnergyMaster.connect}");
        return sb.ToString();
    }

    private static string Play(Control c, float fps, int burst) => Play(c, fps, burst, out _);

    private static string Play(Control c, float fps, int burst, out string before)
    {
        ProgressFlags.ResetAll();
        using var g = TestContent.Game();
        g.Load(c.Stage);
        g.Step();
        c.Open(g);
        // Set only after Open, so the setup runs at the same rate in every play and only the
        // presses differ.
        g.FrameTime = 1f / fps;
        before = Seen(g, c.Picture);
        for (int i = 0; i < c.Presses.Length; i += burst)
        {
            // Taps are queued without a step, so the next Step handles them in one frame. The last
            // group may be smaller: 11 presses in threes go 3, 3, 3, 2.
            foreach (var name in c.Presses.Skip(i).Take(burst)) g.Tap(name, step: false);
            g.Step();
        }
        // Waits in seconds, not frames, so motions get equal time: 40 frames at 20 fps, 288 at
        // 144.
        g.StepSeconds(2f);
        return Seen(g, c.Picture);
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Bursts_of_two_and_three_presses_in_one_frame_end_as_the_same_presses_one_frame_apart(Control control)
    {
        var apart = Play(control, 60, 1, out var before);
        // If the presses did nothing, every comparison below would pass without testing anything.
        Assert.NotEqual(before, apart);
        foreach (var fps in new[] { 20f, 60f, 144f })
            foreach (var burst in new[] { 2, 3 })
                Assert.True(apart == Play(control, fps, burst), $"{burst} presses a frame at {fps} fps:\n{Play(control, fps, burst)}\none a frame:\n{apart}");
    }
}
