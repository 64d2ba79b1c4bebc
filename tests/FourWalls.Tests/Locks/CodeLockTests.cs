/*
 * Plays each code lock through taps on its wheels and checks what opening it changes. LockStage
 * writes a scene per lock, loads it with its first frame already run, and gives the game back; a
 * test then taps or steps, and reads sprites, colliders, active objects and the log. A lock can be
 * opened in two ways here: by authoring its wheels on the code, so that it opens during the load,
 * or by entering the code tap by tap. Tests that author a scene differently pass their own
 * variant, which becomes part of the scene's file name. Games are disposed by each test, and Play
 * resets the progress flags before it loads.
 */
using FourWalls.Locks;
using FourWalls.Room;
using FourWalls.View;

namespace FourWalls.Tests.Locks;

/// <summary>The eleven code locks, each on a small scene of its own with the game's real sprite folders, played
/// through the real input path.</summary>
public class CodeLockTests
{
    public static TheoryData<LockCase> Locks => LockStage.Cases();

    /// <summary>
    /// The line a lock logs when it opens, or null for a lock with no line to look for. Counting it
    /// shows how often the opening ran, which the witness object alone cannot tell.
    /// </summary>
    private static string? OpeningLine(LockCase c) => c.Master switch
    {
        "PictureLock" or "P2AptechkaCodeMaster" or "P2BagajeLock" or "P2FinalCode" => "Open",
        "MasterLastQuest" => "VICTORY",
        _ => null,
    };

    /// <summary>
    /// Splits the witness into an object name and the state that means open: "Opened" gives
    /// ("Opened", true), while "!Lock" gives ("Lock", false), because that lock disappears when it
    /// opens.
    /// </summary>
    private static (string Name, bool ShownWhenOpen) WitnessOf(LockCase c) =>
        c.Witness.StartsWith('!') ? (c.Witness[1..], false) : (c.Witness, true);

    [Theory]
    [MemberData(nameof(Locks))]
    public void A_wheel_shows_position_one_at_its_first_tap_whatever_it_showed_and_wraps_after_its_position_count(LockCase c)
    {
        var names = c.SpriteNames();
        var shown = Enumerable.Repeat(names[0], c.Wheels).ToArray();
        // Wheel 0 is authored on the third sprite while its position is still 0. The first tap
        // must therefore show names[1]; a wheel that stepped on from its picture would show the
        // fourth.
        shown[0] = names[2];
        using var g = LockStage.Play(c, shown, variant: "Turning");
        var positions = g.Lock().currentIndividualIndex;

        g.TapWheel(0);
        Assert.Equal(1, positions[0]);
        Assert.Equal(names[1], g.ShownBy(0));
        // One tap is already made, so this reaches the last position: with 10 positions, 8 more
        // taps go from 1 to 9. The tap after that must wrap to 0.
        g.TapWheel(0, c.Positions - 2);
        Assert.Equal(c.Positions - 1, positions[0]);
        Assert.Equal(names[c.Positions - 1], g.ShownBy(0));
        g.TapWheel(0);
        Assert.Equal(0, positions[0]);
        Assert.Equal(names[0], g.ShownBy(0));

        // Wheels that were not tapped keep both position and picture, so a tap turns its own wheel
        // only.
        Assert.All(positions.Skip(1), p => Assert.Equal(0, p));
        Assert.All(Enumerable.Range(1, c.Wheels - 1), i => Assert.Equal(names[0], g.ShownBy(i)));
        Assert.False(g.Lock().IsOpen);
    }

    [Theory]
    [MemberData(nameof(Locks))]
    public void Wheels_authored_on_the_code_open_the_lock_in_its_first_frame_and_a_longer_code_opens_on_its_first_characters(LockCase c)
    {
        // The longer password has two characters more than the lock has wheels. With "5829Z9" on
        // four wheels, 5829 must still open it.
        foreach (var password in new[] { c.Code, c.Code + "Z9" })
        {
            // Spelling turns the code into one sprite name per wheel. The password's length in the
            // variant gives the two rounds separate scene files, and no step follows because Play
            // has already run the first frame.
            using var g = LockStage.Play(c, c.Spelling(c.Code), password, variant: "Authored" + password.Length);
            Assert.True(g.Lock().IsOpen);
            Assert.All(g.Lock().currentIndividualIndex, p => Assert.Equal(0, p)); // no tap: the pictures count
        }
    }

    [Theory]
    [MemberData(nameof(Locks))]
    public void Entering_the_code_opens_the_lock_once_and_a_new_visit_starts_closed(LockCase c)
    {
        var names = c.SpriteNames();
        var (witness, shownWhenOpen) = WitnessOf(c);
        using var g = LockStage.Play(c);
        // The witness must start in the state opposite to open. NumberLock's "Opened" is authored
        // active, so there this also proves that the lock hides it at scene start.
        Assert.Equal(!shownWhenOpen, g.Shown(witness));

        g.Enter(c, c.Code);
        g.StepSeconds(1.1f); // past the longest opening sequence
        Assert.True(g.Lock().IsOpen);
        Assert.Equal(shownWhenOpen, g.Shown(witness));
        var line = OpeningLine(c);
        // Exactly one line is expected from a lock that logs, and the null case counts to 0
        // because no log line equals null.
        Assert.Equal(line == null ? 0 : 1, g.Log.Count(l => l == line));

        // the opening never runs again: undo what it showed, then turn a wheel (a frozen one takes no tap)
        g.Get(witness).SetActive(!shownWhenOpen);
        g.Step();
        // Position and picture are noted after the opening, so the checks below compare with where
        // the code left the wheel.
        var before = g.Lock().currentIndividualIndex[0];
        var picture = g.ShownBy(0);
        if (c.AfterOpening == "frozen")
        {
            // Freezing shows as a disabled collider on each wheel, which is why the tap below
            // changes neither position nor picture.
            Assert.All(Enumerable.Range(0, c.Wheels), i => Assert.False(g.Get<BoxCollider2D>("W" + i).Enabled));
            g.TapWheel(0);
            Assert.Equal(before, g.Lock().currentIndividualIndex[0]);
            Assert.Equal(picture, g.ShownBy(0));
        }
        else
        {
            // A full turn lands on the code again: with 8 positions, 8 taps come back to the same
            // index. That last tap is the moment a repeated opening would show itself.
            g.TapWheel(0, c.Positions); // away from the code and back
            Assert.Equal(before, g.Lock().currentIndividualIndex[0]);
        }
        // The wait is repeated so that a delayed reveal, such as the safe's after one second,
        // would have time to undo the reset witness.
        g.StepSeconds(1.1f);
        Assert.Equal(!shownWhenOpen, g.Shown(witness));
        Assert.Equal(line == null ? 0 : 1, g.Log.Count(l => l == line));

        // Play used no variant here, so the scene is named after the lock and can be loaded again
        // by that name. Positions, pictures and witness must all be back at their start values.
        g.Load(c.Master);
        Assert.False(g.Lock().IsOpen);
        Assert.All(g.Lock().currentIndividualIndex, p => Assert.Equal(0, p));
        Assert.All(Enumerable.Range(0, c.Wheels), i => Assert.Equal(names[0], g.ShownBy(i)));
        Assert.Equal(!shownWhenOpen, g.Shown(witness));
    }

    /// <summary>What each lock switches at scene start and on opening, by object: the names shown among those given.</summary>
    public static TheoryData<string, string, string, string> Switched => new()
    {
        { "NumberLock", "Opened", "", "Opened" },
        { "MasterLastQuest", "Opened", "", "Opened" },
        { "TimeNumberMaster", "Opened LedRed LedGreen", "LedRed", "Opened LedGreen" },
        { "TirrunNumberMaster", "Lock", "Lock", "" },
        { "ShkafMasterOpen", "Shackle", "", "Shackle" },
        { "PlaceWinPassword", "Trophy", "", "Trophy" },
        { "PasswordMac", "MacPadlock MacHint MacCodeField MacKeypadIcon Keypad", "MacPadlock MacHint MacCodeField", "MacKeypadIcon Keypad" },
    };

    [Theory]
    [MemberData(nameof(Switched))]
    public void Each_lock_switches_its_own_objects_at_start_and_on_opening(string master, string objects, string atStart, string whenOpen)
    {
        var c = LockStage.Case(master);
        var names = objects.Split(' ');
        // Joins the shown names in the order of the objects column, so the expected columns must
        // keep that order too. With none shown the result is the empty string.
        string ShownOf(HeadlessGame h) => string.Join(" ", names.Where(h.Shown));
        using var g = LockStage.Play(c, variant: "Switch");
        g.Step();
        Assert.Equal(atStart, ShownOf(g));
        g.Enter(c, c.Code);
        g.Step();
        Assert.Equal(whenOpen, ShownOf(g));
    }

    [Fact]
    public void The_time_box_says_OPEN_on_opening_in_the_colour_of_its_green_light()
    {
        var c = LockStage.Case("TimeNumberMaster");
        using var g = LockStage.Play(c);
        var label = g.Get<Text>("Label");
        Assert.Equal("LOCKED", label.Value);
        // The colour is kept from before the opening: without the last check, a label that had the
        // open colour all along would pass.
        var locked = label.Color;
        g.Enter(c, c.Code);
        g.Step();
        Assert.Equal("OPEN", label.Value);
        Assert.Equal(g.Find<TimeNumberMaster>().textOpenColor, label.Color);
        Assert.NotEqual(locked, label.Color);
    }

    [Fact]
    public void The_wardrobe_padlock_lets_the_doors_open_takes_its_hotspot_away_and_shows_the_padlock_open()
    {
        var c = LockStage.Case("ShkafMasterOpen");
        using var g = LockStage.Play(c);
        // The lock reaches these objects through its fields: DoorShkafMasterScript names the
        // doors, DoorMaster the hotspot whose collider goes off, and DoorLeft the image that
        // changes from y0 to the DoorLeftOpen sprite y4.
        var doors = g.Get<DoorShkafMaster>("Doors");
        Assert.False(doors.Ready);
        Assert.True(g.Get<BoxCollider2D>("Padlock").Enabled);
        g.Enter(c, c.Code);
        g.Step();
        Assert.True(doors.Ready);
        Assert.False(g.Get<BoxCollider2D>("Padlock").Enabled);
        Assert.Equal("Sprites/YearCode/y4", g.Get<Image>("PadlockImage").Sprite?.Path);
    }

    [Fact]
    public void The_computer_lock_shows_the_keypad_picture_and_arms_the_keypad_for_the_process()
    {
        var c = LockStage.Case("PasswordMac");
        using var g = LockStage.Play(c);
        Assert.False(MacPassword.Ready);
        g.Enter(c, c.Code);
        g.Step();
        Assert.Equal("Wall9", g.Get<DisplayImage>("displayImage").ViewSpriteName);
        Assert.Equal(StageView.State.normal, g.Get<DisplayImage>("displayImage").CurrentState);
        Assert.True(MacPassword.Ready);
        Assert.True(g.Get<BoxCollider2D>("W0").Enabled); // no wheel is frozen
        // Ready is read from the class and not from a scene object. It must survive this reload,
        // while the lock itself starts closed again.
        g.Load(c.Master);
        Assert.True(MacPassword.Ready);
        Assert.False(g.Lock().IsOpen);
    }

    /// <summary>The flourish is drawing only: the lock is open, and its wheels where they are, in the frame it opens.</summary>
    [Theory]
    [InlineData("NumberLock", false)]
    [InlineData("P2BagajeLock", false)]
    [InlineData("NumberLock", true)]
    public void An_opening_lock_springs_under_a_glint_unless_motion_is_reduced(string master, bool reduced)
    {
        var c = LockStage.Case(master);
        using var g = LockStage.Play(c);
        // The setting is changed before the code is entered, since the motion is checked in the
        // very frame the lock opens.
        if (reduced) Assert.True(g.Host.Services.Player.Set("reducedMotion", "true"));
        // The size at rest is taken from the draw list, where a flourish would show. The sprite is
        // looked up by name again at the end, because wheel 0 shows another picture by then; the
        // wheels are all authored at one size.
        var rest = g.Host.DrawList.Items.ToArray().First(d => d.Sprite?.Name == g.ShownBy(0)).Size;
        g.Enter(c, c.Code);
        Assert.True(g.StepUntil(() => g.Lock().IsOpen, 3));
        Assert.Equal(!reduced, g.Scene.Motion.IsMoving(g.Get("Lock")));
        g.Step();
        var glints = new List<float>();
        // Each round reads the glint's alpha before it steps, giving 26 frames of samples.
        for (int i = 0; i < 26; i++, g.Step())
            glints.AddRange(g.Host.DrawList.Items.ToArray().Where(d => d.Sprite?.Name == "Glint").Select(d => d.Color.A));
        // Pairing the list with itself shifted by one compares neighbours, so the alpha must fall
        // strictly from sample to sample; more than ten samples rule out a mere flash.
        if (reduced) Assert.Empty(glints);
        else Assert.True(glints.Count > 10 && glints.Zip(glints.Skip(1)).All(p => p.Second < p.First), "the glint flares and fades");
        // By this step 28 frames have passed since the opening, and the lock must be still and its
        // wheel back at its resting size.
        g.Step();
        Assert.False(g.Scene.Motion.IsMoving(g.Get("Lock")));
        Assert.Equal(rest, g.Host.DrawList.Items.ToArray().First(d => d.Sprite?.Name == g.ShownBy(0)).Size);
    }

    [Fact]
    public void The_safe_turns_its_handle_to_minus_40_at_once_and_shows_door_and_plug_one_second_later()
    {
        var c = LockStage.Case("PictureLock");
        using var g = LockStage.Play(c, c.Spelling(c.Code), variant: "Open"); // opens in this first frame
        var handle = g.Get("ruchka").Transform;
        Assert.Equal(-40f, handle.LocalEulerAngles.Z); // the authored 25 is replaced, not turned
        // The same angle read in the range 0 to 360: 360 - 40 = 320.
        Assert.Equal(320f, handle.EulerAngles.Z, 3);
        Assert.Equal(new[] { "Open" }, g.Log);
        Assert.False(g.Shown("doorSeif"));
        // The two waits bracket the delay: nothing shows at 0.95 s, and both objects show by 1.05
        // s.
        g.StepSeconds(0.95f);
        Assert.False(g.Shown("Probka"));
        Assert.False(g.Shown("doorSeif"));
        g.StepSeconds(0.1f);
        Assert.True(g.Shown("Probka"));
        Assert.True(g.Shown("doorSeif"));
    }

    [Fact]
    public void A_safe_left_during_its_second_shows_door_and_plug_as_soon_as_it_is_shown_again()
    {
        var c = LockStage.Case("PictureLock");
        using var g = LockStage.Play(c, c.Spelling(c.Code), variant: "Open");
        g.StepSeconds(0.5f);
        g.Get("Lock").SetActive(false); // the player returns to the wall
        // The safe had half a second left when it was hidden. A delay that stood still meanwhile
        // would not be over after the single step below.
        g.StepSeconds(2f);
        g.Get("Lock").SetActive(true);
        g.Step();
        Assert.True(g.Shown("Probka"));
        Assert.True(g.Shown("doorSeif"));
    }

    /// <summary>The car's three opening sequences: what shows in the opening frame and in the frame after it.</summary>
    public static TheoryData<string, string, string, string> CarSequences => new()
    {
        { "P2BagajeLock", "off on doorClosed doorOpen Knife", "on doorClosed", "on doorOpen Knife" },
        { "P2AptechkaCodeMaster", "KitLid KitOpen", "KitLid", "KitOpen" },
        { "P2FinalCode", "open RuchkaExit", "", "open RuchkaExit" },
    };

    [Theory]
    [MemberData(nameof(CarSequences))]
    public void A_car_lock_reveals_what_it_guards_in_the_frame_after_its_opening(string master, string objects, string openingFrame, string nextFrame)
    {
        var c = LockStage.Case(master);
        var names = objects.Split(' ');
        string ShownOf(HeadlessGame h) => string.Join(" ", names.Where(h.Shown));
        using (var closed = LockStage.Play(c))
        {
            // A closed lock is run for a few frames first, to show that the reveal needs the
            // opening and not just time.
            closed.Step(3);
            Assert.Equal(c.Master == "P2BagajeLock" ? "off doorClosed" : openingFrame, ShownOf(closed)); // off is shown at start
        }
        using var g = LockStage.Play(c, c.Spelling(c.Code), variant: "Open"); // opens in this first frame
        Assert.True(g.Lock().IsOpen);
        // The opening frame is only the first stage: on the luggage lock "on" has replaced "off",
        // but the door is still closed and the knife hidden until the next step.
        Assert.Equal(openingFrame, ShownOf(g));
        Assert.Equal(new[] { "Open" }, g.Log);
        g.Step();
        Assert.Equal(nextFrame, ShownOf(g));
    }

    /// <summary>
    /// Columns are Password_2, the code the wheels show, and the expected number of VICTORY lines.
    /// Password stays 314204132, so the first row matches only it and the second only Password_2.
    /// </summary>
    public static TheoryData<string, string, int> KeyBoxCodes => new()
    {
        { "231402413", "314204132", 1 },
        { "231402413", "231402413", 1 },
        { "3142041320", "314204132", 2 }, // the codes agree in their first nine characters
    };

    [Theory]
    [MemberData(nameof(KeyBoxCodes))]
    public void The_key_box_opens_on_either_code_and_twice_when_both_agree(string password2, string shown, int victories)
    {
        // Replacing Fields drops the case's whole field text, so OpenLockerObject has to be given
        // again along with the changed code.
        var c = LockStage.Case("MasterLastQuest") with { Fields = $"\"Password_2\": \"{password2}\", \"OpenLockerObject\": \"/Opened\"" };
        using var g = LockStage.Play(c, c.Spelling(shown), variant: "Codes" + password2 + shown);
        Assert.True(g.Shown("Opened"));
        Assert.Equal(victories, g.Log.Count(l => l == "VICTORY"));
        // Further frames must add no line: a double match logs twice within the opening and then
        // stays quiet.
        g.Step(3);
        Assert.Equal(victories, g.Log.Count(l => l == "VICTORY"));
        Assert.All(Enumerable.Range(0, 9), i => Assert.False(g.Get<BoxCollider2D>("W" + i).Enabled));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_podium_opens_only_once_the_poster_has_set_Ready_whichever_comes_first(bool codeFirst)
    {
        // The case's own fields set Ready to true, so they are written out again with false; the
        // wheel list and the trophy must be repeated with them.
        var c = LockStage.Case("PlaceWinPassword") with { Fields = "\"buttonsAuto\": [\"/Lock/W0\", \"/Lock/W1\", \"/Lock/W2\"], \"spriteName\": \"/Trophy\", \"Ready\": false" };
        using var g = LockStage.Play(c, codeFirst ? c.Spelling(c.Code) : null, variant: "Ready" + codeFirst);
        var podium = (PlaceWinPassword)g.Lock();
        if (codeFirst)
        {
            g.Step(5);
            Assert.False(podium.IsOpen);
            // While the podium waits for Ready its wheels stay live, even though they already show
            // the code.
            Assert.True(g.Get<BoxCollider2D>("W0").Enabled);
            podium.Ready = true;
        }
        else
        {
            podium.Ready = true;
            g.Step(5);
            // Ready alone opens nothing, because the wheels still show the folder's first sprite
            // and not 631.
            Assert.False(podium.IsOpen);
            g.Enter(c, c.Code);
        }
        g.Step();
        Assert.True(podium.IsOpen);
        Assert.True(g.Shown("Trophy"));
        Assert.All(Enumerable.Range(0, 3), i => Assert.False(g.Get<BoxCollider2D>("W" + i).Enabled));
    }
}
