/*
 * Plays the whole car stage as one chain of steps on a single headless game. PlayThrough starts a
 * run from the menu with NewRunFromTheMenu and then plays each WalkStep that Walkthrough returns.
 * The steps pass nothing to each other but the state of the game: the wall in view, the item in
 * each slot and what has been opened, so the slot numbers in a step hold only after the steps
 * before it. The mailerFirst switch changes the order inside one step, and with it the number of
 * hints asked. Progress flags are static and outlive a game, so they are cleared around the tests.
 */
using FourWalls.Shell;
using FourWalls.Tests.Items;
using static FourWalls.Tests.Game.StageSceneKit<FourWalls.View.P2DisplayImage>;

namespace FourWalls.Tests.Game;

/// <summary>The car stage played from the menu to its ending as a player plays it, through taps on what is
/// drawn and on the inventory bar only, in the order of the stage's walkthrough.</summary>
public class CarPlaythroughTests
{
    /// <summary>Quarter turns each web piece has been scrambled by, row by row; (4 - q) presses bring it home.</summary>
    private static readonly int[,] Scramble =
    {
        { 1, 3, 2, 1, 2, 3 },
        { 2, 1, 3, 2, 1, 1 },
        { 3, 2, 1, 3, 2, 2 },
        { 1, 3, 1, 2, 3, 1 },
    };

    /// <summary>
    /// The flags are cleared before the scene loads, so a run that stopped halfway in an earlier
    /// test leaves nothing behind here. The clock is fixed at 21:45 with no offset from UTC, which
    /// step 11 reads on the CD player as 09:45. The caller disposes the game.
    /// </summary>
    internal static HeadlessGame Game()
    {
        ProgressFlags.ResetAll();
        var g = TestContent.Game(clock: new FixedClock(new DateTime(2026, 3, 14, 21, 45, 0), TimeSpan.Zero));
        g.Load("Menu");
        return g;
    }

    [Fact]
    public void From_the_menu_through_every_puzzle_of_the_car_to_the_exit_panel_and_back_to_the_menu()
    {
        using var g = Game();
        PlayThrough(g, mailerFirst: false);
        ProgressFlags.ResetAll();
    }

    /// <summary>The same walkthrough by keyboard alone: shortcut keys for the arrows, the return button and the
    /// slots, Tab onto everything else and Enter.</summary>
    [Fact]
    public void The_walkthrough_plays_through_by_keyboard_alone()
    {
        using var g = Game();
        // This has to be set before the walkthrough begins; the steps stay the same and their taps
        // are then carried out with keys.
        g.PlaysByKeyboard = true;
        PlayThrough(g, mailerFirst: false);
        ProgressFlags.ResetAll();
    }

    /// <summary>A second run in the same process starts fresh: the web turns again, no disk is in, the window is
    /// clear, and the knife used on the mailer first is kept for the fuse cover.</summary>
    [Fact]
    public void A_second_run_from_the_menu_plays_through_again_with_the_knife_on_the_mailer_first()
    {
        // Both runs use one game with no ResetAll between them, so clearing the first run's
        // progress is left to the game's own way in from the menu. The first run ends on the
        // menu's first screen, just where the second has to begin.
        using var g = Game();
        PlayThrough(g, mailerFirst: false);
        PlayThrough(g, mailerFirst: true);
        ProgressFlags.ResetAll();
    }

    /// <summary>
    /// Gives the first slot holding the item, or -1 when it is not held.
    /// </summary>
    private static int SlotOf(HeadlessGame g, string item) => g.Items().ToList().IndexOf(item);

    /// <summary>A new run from the menu's first screen, as the walkthrough's first step finds it.</summary>
    internal static void NewRunFromTheMenu(HeadlessGame g)
    {
        g.Tap("StartButton");
        g.Tap("CarStage");
        // Loading takes an unknown number of steps, so the game is stepped until the car is the
        // current scene, with a cap that makes a stuck load fail.
        Assert.True(g.StepUntil(() => g.Scene.Name == "Car", 2000));
        // the stage's first frames put up its first wall, and only that
        Assert.True(g.StepUntil(() => Shown(g) == "Wall1" && Active(g, "Wall1") && !Active(g, "Wall2"), 10));
        // An empty slot still has a picture, named emptyItem, so a fresh inventory reads as that
        // name in every slot.
        Assert.All(g.Items(), item => Assert.Equal("emptyItem", item));
    }

    /// <summary>The whole walkthrough, from the menu's first screen back to it.</summary>
    internal static void PlayThrough(HeadlessGame g, bool mailerFirst)
    {
        NewRunFromTheMenu(g);
        foreach (var step in Walkthrough(mailerFirst)) step.Play(g);
    }

    /// <summary>The walkthrough step by step; each step plays on from where the one before it left off.</summary>
    internal static WalkStep[] Walkthrough(bool mailerFirst = false) => new WalkStep[]
    {
        new("1. the sun visor flips down; the tag half in its strap", g =>
        {
            // Every step asks for its own hint before it acts. These requests are what the exit
            // panel counts in step 20, so adding or dropping one changes the number expected
            // there.
            AskHint(g, 1);
            Assert.False(Active(g, "openSun"));
            g.Tap("VisorButton"); g.Step();
            Assert.True(Active(g, "openSun"));
            g.Tap("TagHalfLeft"); g.Step();
            Assert.Equal("tagHalfLeft", g.ItemIn(0));
        }),
        new("2. the glasses compartment drops its tray; the glasses", g =>
        {
            AskHint(g, 2);
            g.Tap("CompartmentButton"); g.Step();
            Assert.True(Active(g, "GlassesTray"));
            g.Tap("Glasses"); g.Step();
            Assert.Equal("glasses", g.ItemIn(1));
        }),
        new("3. the fan knob in the driver's door pocket", g =>
        {
            AskHint(g, 3);
            // The walls form a ring: left from Wall1 comes round to Wall4, and the next left, in
            // step 4, goes to Wall3.
            g.Tap("ArrowLeft"); g.Step();
            Assert.Equal("Wall4", Shown(g));
            g.Tap("FanKnobLoose"); g.Step();
            Assert.Equal("fanKnob", g.ItemIn(2));
        }),
        new("4. the glasses on the first-aid kit's small print", g =>
        {
            AskHint(g, 4);
            g.Tap("ArrowLeft"); g.Step();
            Assert.Equal("Wall3", Shown(g));
            g.Tap("FirstAidKitOnSeat"); g.Step();
            Assert.Equal("FirstAidKit", Shown(g));
            Assert.False(Active(g, "Magnified"));
            // The glasses went into slot 1 in step 2, and an item has to be selected before it can
            // be used on something.
            Select(g, 1, "glasses");
            g.Tap("KitLabel"); g.Step();
            Assert.True(Active(g, "Magnified"));
            // Reading the label uses the glasses up. That frees slot 1, where the second tag half
            // lands in step 5.
            Assert.Equal("emptyItem", g.ItemIn(1));
        }),
        new("5. the kit's wheels to 3 7 2: the lid opens on the other tag half; the last pill pops out", g =>
        {
            AskHint(g, 5);
            // Dial takes the start of the wheels' names and one digit for each wheel, so "372"
            // sets three wheels.
            Dial(g, "KitWheel_", "372");
            Assert.True(Active(g, "KitOpen"));
            Assert.False(Active(g, "KitLid"));
            g.Tap("TagHalfRight"); g.Step();
            Assert.Equal("tagHalfRight", g.ItemIn(1));
            g.Tap("Pill"); g.Step();
            // A hidden object would still be found by FindAny, so null means that the pill is gone
            // from the scene.
            Assert.Null(g.Scene.FindAny("Pill"));
            Return(g, "Wall3");
        }),
        new("6. the two halves make the whole tag, shown large at once; a press outside the bar closes it", g =>
        {
            AskHint(g, 6);
            // The right half is tapped first and the left half second. The whole tag lands in slot
            // 0, slot 1 becomes empty, and the fan knob in slot 2 stays where it is.
            g.TapSlot(1); g.Step();
            g.TapSlot(0); g.Step();
            Assert.Equal(new[] { "tagFull", "emptyItem", "fanKnob" }, g.Items().Take(3));
            Assert.True(g.DisplayerShown());
            Assert.EndsWith("Inventory Items/tagFull_big", g.DisplayedPicture());
            g.PressOutside(); g.Step();
            Assert.False(g.DisplayerShown());
        }),
        new("7. the suitcase's wheels to 5 1 6: clasp, lid, knife", g =>
        {
            AskHint(g, 7);
            g.Tap("SuitcaseOnSeat"); g.Step();
            Assert.Equal("Suitcase", Shown(g));
            Dial(g, "CaseWheel_", "516");
            Assert.True(Active(g, "on"));
            Assert.True(Active(g, "doorOpen"));
            g.Tap("Knife"); g.Step();
            // The tag keeps slot 0 and the fan knob slot 2, so the knife takes the free slot 1.
            Assert.Equal("knife", g.ItemIn(1));
            Return(g, "Wall3");
        }),
        new("8-9. the knife on the taped fuse cover and on the taped mailer, in either order: the first keeps the knife, the second uses it up; the mailer shows the disk", g =>
        {
            AskHint(g, 8);
            // The knife is selected once for both cuts. Whichever comes first, the knife must stay
            // in hand after it for the second.
            Select(g, 1, "knife");
            // With the mailer first, the knife still fills slot 1 when the disk is taken, so the
            // disk goes to slot 3. In the other order the knife is used up by then and the disk
            // gets slot 1.
            if (mailerFirst) CutMailer(g, knifeKept: true);
            TurnTo(g, 1);
            Assert.False(Active(g, "FuseBox"));
            g.Tap("FuseCover"); g.Step();
            Assert.False(Active(g, "FuseCover"));
            Assert.True(Active(g, "FuseBox"));
            Assert.Equal(mailerFirst ? "emptyItem" : "knife", g.ItemIn(1));
            if (!mailerFirst)
            {
                // Hint 9 is asked only in this order, which is why the other order ends with 19
                // hints and not 20.
                AskHint(g, 9);
                CutMailer(g, knifeKept: false);
            }
        }),
        new("10. the power web: every piece turned home; the lamp lights, the dials glow, the lock pin rises", g =>
        {
            AskHint(g, 10);
            TurnTo(g, 1);
            g.Tap("FuseBox"); g.Step();
            Assert.Equal("PowerWeb", Shown(g));
            Assert.False(Active(g, "PowerLamp"));
            // A piece scrambled by 3 quarter turns needs 1 press and one scrambled by 1 needs 3.
            // The table has no 0, so every piece is pressed at least once.
            for (int r = 0; r < 4; r++)
                for (int c = 0; c < 6; c++)
                    Press(g, $"Piece_{r}_{c}", 4 - Scramble[r, c]);
            g.Step();
            Assert.True(Active(g, "PowerLamp"));
            Return(g, "Wall1");
            Assert.True(Active(g, "ClusterGlow"));
            Assert.True(Active(g, "Attetion"));
            // The power also reaches the driver's door, which can only be checked from its own
            // wall.
            TurnTo(g, 4);
            Assert.True(Active(g, "carDoor"));
        }),
        new("11. the disk into the powered CD player; the six tracks carry the climate clue", g =>
        {
            AskHint(g, 11);
            TurnTo(g, 1);
            g.Tap("CDPlayerPanel"); g.Step();
            Assert.Equal("CDPlayer", Shown(g));
            Assert.Equal("09:45", g.Get<Text>("clockText").Value);
            Assert.Equal("no disk", g.Get<Text>("CdText").Value);
            // The slot is looked up because it depends on the order of the two cuts in steps 8 and
            // 9.
            Select(g, SlotOf(g, "disk"), "disk");
            g.Tap("DiskSlot"); g.Step();
            Assert.DoesNotContain("disk", g.Items());
            Assert.True(Active(g, "indicatorGreen"));
            string[] songs =
            {
                "Misty Windows", "Fan Speed Three", "Turn It All the Way Hot", "Round and Round Again",
                "Read It on the Glass", "Buckle Up Before You Go",
            };
            // Tracks count from 1 and the array from 0, so Track3 must show songs[2].
            for (int t = 1; t <= 6; t++)
            {
                g.Tap("Track" + t); g.Step();
                Assert.Equal(songs[t - 1], g.Get<Text>("PlaySong").Value);
            }
            Return(g, "Wall1");
        }),
        new("12. the fan knob on its spindle, fan 3, temperature to the red mark, recirculation: the windscreen fogs", g =>
        {
            AskHint(g, 12);
            Assert.False(Active(g, "zapoteloeOknoCode"));
            g.Tap("ClimatePanel"); g.Step();
            Assert.Equal("Climate", Shown(g));
            Select(g, 2, "fanKnob");
            g.Tap("FanSpindle"); g.Step();
            Assert.Equal("emptyItem", g.ItemIn(2));
            Assert.True(Active(g, "Fan_0"));
            // The fan goes from Fan_0 to Fan_3 in three presses. The temperature knob likewise
            // needs four to stand at Temp_4.
            Press(g, "FanButton", 3);
            Assert.True(Active(g, "Fan_3"));
            Press(g, "TempKnobButton", 4);
            Assert.True(Active(g, "Temp_4"));
            g.Step();
            Assert.False(Active(g, "zapoteloeOknoCode")); // not before a temperature button of this run
            Assert.False(Active(g, "TempLed_1"));
            // The fan and the knob are already right, so this button is the last condition for the
            // fog. The fog itself is looked for on the dash, after the return.
            g.Tap("TempButton_1"); g.Step();
            Assert.True(Active(g, "TempLed_1"));
            Return(g, "Wall1");
            Assert.True(Active(g, "zapoteloeOknoCode"));
            Assert.True(Active(g, "RuchkaWall1"));
        }),
        new("13. the harness clips to 6 and 3 (from 1): the drawer under the seat slides out on the mirror glass", g =>
        {
            AskHint(g, 13);
            TurnTo(g, 2);
            g.Tap("Harness"); g.Step();
            Assert.Equal("Belt", Shown(g));
            Assert.False(Active(g, "openSeedImage"));
            // A clip starts at 1 and moves on by one with each press: 1 + 5 = 6 on the left and 1
            // + 2 = 3 on the right.
            Press(g, "LeftStrapButton", 5);
            Press(g, "RightStrapButton", 2);
            Assert.True(Active(g, "openSeedImage"));
            g.Tap("MirrorGlassItem"); g.Step();
            // Slot 1 is free in both orders by now, since the knife is used up and the disk is in
            // the player.
            Assert.Equal("mirrorGlass", g.ItemIn(1));
            Return(g, "Wall2");
        }),
        new("14. the light switch to the sidelights: the windows show their lit pictures", g =>
        {
            AskHint(g, 14);
            TurnTo(g, 1);
            Assert.False(Active(g, "Wall1_Garage_1"));
            g.Tap("LightButton"); g.Step();
            Assert.True(Active(g, "LightKnob_2"));
            Assert.True(Active(g, "gabarit"));
            Assert.True(Active(g, "Wall1_Garage_1"));
            Assert.False(Active(g, "Wall1_Garage_0"));
        }),
        new("15. the mirror glass into the left mirror, adjusted twice: 4 7 2 on the garage wall", g =>
        {
            AskHint(g, 15);
            TurnTo(g, 4);
            Assert.True(Active(g, "Wall4_Garage_1"));
            g.Tap("LeftMirror"); g.Step();
            Assert.Equal("MirrorLeft", Shown(g));
            Select(g, 1, "mirrorGlass");
            g.Tap("EmptyHousing"); g.Step();
            Assert.Equal("emptyItem", g.ItemIn(1));
            Assert.True(Active(g, "LeftGlass"));
            // The reflections count from 1, so two presses lead to LeftReflect_3. The right mirror
            // in step 16 needs one press for RightReflect_2.
            Press(g, "LeftAdjustButton", 2);
            Assert.True(Active(g, "LeftReflect_3"));
            Assert.False(Active(g, "Mirror_Left_pos0"));
            Return(g, "Wall4");
            Assert.True(Active(g, "AddToDoor"));
        }),
        new("16. the right mirror adjusted once: 3 0 6", g =>
        {
            AskHint(g, 16);
            TurnTo(g, 2);
            g.Tap("RightMirror"); g.Step();
            Assert.Equal("MirrorRight", Shown(g));
            Press(g, "RightAdjustButton", 1);
            Assert.True(Active(g, "RightReflect_2"));
            Assert.False(Active(g, "Mirror_Right_pos0"));
            Return(g, "Wall2");
        }),
        new("17. the rear-view mirror, lit: 8 1 5", g =>
        {
            AskHint(g, 17);
            TurnTo(g, 1);
            g.Tap("RearMirror"); g.Step();
            Assert.Equal("BackMirror", Shown(g));
            // This mirror has nothing to adjust: the picture is there as soon as the close-up
            // opens, after the sidelights were switched on in step 14.
            Assert.True(Active(g, "BackMirror_pos1"));
            Return(g, "Wall1");
        }),
        new("18. the glovebox's nine wheels to the three mirrors' digits: the lid drops on the door handle", g =>
        {
            AskHint(g, 18);
            g.Tap("GloveboxLid"); g.Step();
            Assert.Equal("Glovebox", Shown(g));
            Assert.False(Active(g, "open"));
            // The nine digits run left, rear-view, right: 472, then 815, then 306. That is not the
            // order in which steps 15 to 17 find them.
            Dial(g, "GloveWheel_", "472815306");
            Assert.True(Active(g, "open"));
            g.Tap("RuchkaExit"); g.Step();
            Assert.Equal("doorHandle", g.ItemIn(1));
            Return(g, "Wall1");
        }),
        new("19. the handle onto the bare spindle of the driver's door", g =>
        {
            AskHint(g, 19);
            TurnTo(g, 4);
            Assert.False(Active(g, "DoorHandle"));
            Select(g, 1, "doorHandle");
            g.Tap("HandleSpindle"); g.Step();
            Assert.True(Active(g, "DoorHandle"));
            Assert.Equal("emptyItem", g.ItemIn(1));
        }),
        new("20. the handle opens the exit panel; its Menu button goes back to the menu's first screen", g =>
        {
            AskHint(g, 20);
            Assert.False(Active(g, "ExitPanel"));
            g.Tap("DoorHandle"); g.Step();
            Assert.True(Active(g, "ExitPanel"));
            // The time depends on how long the run took, so only its form is checked. The count is
            // exact: a second run on the same game must show 19 and not add the first run's 20.
            Assert.Matches($@"^Out in \d+:\d\d, with {(mailerFirst ? 19 : 20)} hints\.$", g.Get<Text>("HintStats").Value);
            g.Tap("Menu");
            Assert.True(g.StepUntil(() => g.Scene.Name == "Menu", 2000));
            g.Step();
            Assert.True(Active(g, "StartButton"));
            Assert.True(Active(g, "MoreGames"));
            Assert.False(Active(g, "StageMenu"));
        }),
    };

    /// <summary>
    /// Needs the knife selected in slot 1. It turns to Wall2 from wherever the player stands and
    /// leaves the disk in the inventory; knifeKept says whether another cut is still to come.
    /// </summary>
    private static void CutMailer(HeadlessGame g, bool knifeKept)
    {
        TurnTo(g, 2);
        g.Tap("Mailer"); g.Step();
        Assert.Equal(knifeKept ? "knife" : "emptyItem", g.ItemIn(1));
        Assert.True(Active(g, "DiskInMailer"));
        g.Tap("DiskInMailer"); g.Step();
        Assert.Contains("disk", g.Items());
        Assert.True(Active(g, "MailerEmpty"));
    }
}
