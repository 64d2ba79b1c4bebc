/*
 * Plays the room stage from start to finish in a headless game. Game() loads the menu,
 * NewRunFromTheMenu enters the room and checks its starting state, and PlayThrough then runs the
 * Walkthrough steps in order. The steps share one game: the wall in view, the open close-up and
 * the contents of the inventory slots carry over, so a step cannot be moved or run alone. Each
 * step first asks for the hint with its own number, which the escape screen's count confirms at
 * the end. The tests differ in how input is given and how many runs are played.
 */
using FourWalls.Room;
using FourWalls.Shell;
using FourWalls.Tests.Items;
using FourWalls.View;
using static FourWalls.Tests.Game.StageSceneKit<FourWalls.View.DisplayImage>;

namespace FourWalls.Tests.Game;

/// <summary>The room stage played from the menu to the escape screen as a player plays it, through taps on what is
/// drawn and on the inventory bar only, in the order of the stage's walkthrough.</summary>
public class RoomPlaythroughTests
{
    /// <summary>
    /// The check of the shown view makes a failed hotspot stop here, and not at some later tap
    /// inside a close-up that never opened.
    /// </summary>
    private static void Open(HeadlessGame g, string hotspot, string closeUp)
    {
        g.Tap(hotspot); g.Step();
        Assert.Equal(closeUp, Shown(g));
    }

    /// <summary>Swaps the picture puzzle's pieces, two presses at a time, until each shows its own part of the
    /// picture; the pieces are pressed where they are drawn.</summary>
    private static void SolvePicture(HeadlessGame g)
    {
        var board = g.Get<GameBoard>("PuzzleBoard");
        // The puzzle must start unsolved, otherwise the loop would press nothing and prove
        // nothing.
        Assert.False(board.CheckBoard());
        for (int i = 0; i < 3; i++)
        {
            for (int j = 0; j < 3; j++)
            {
                // A solved cell shows the offset that matches its place in the grid: cell [2, 1]
                // needs (2/3, 1/3).
                var own = new Vector2(1f / 3 * i, 1f / 3 * j);
                var cell = board.m_puzzle[i, j];
                if (cell.GetImageOffset() == own) continue;
                // Cells before this one already hold their own pieces, so the holder lies further
                // on and the swap cannot undo finished work. After eight correct cells the ninth
                // is right by itself, so eight swaps are the most needed.
                var holder = board.m_puzzle.Cast<PuzzleSelection>().Single(p => p.GetImageOffset() == own);
                // The first press picks a piece and the second swaps it with the other. The
                // positions are taken from the screen rectangles, so both pieces must be drawn.
                g.PressAt(g.Host.ScreenRectOf(cell.GameObject)!.Value.Center);
                g.PressAt(g.Host.ScreenRectOf(holder.GameObject)!.Value.Center);
            }
        }
        g.Step();
        Assert.True(board.CheckBoard());
    }

    internal static HeadlessGame Game()
    {
        // Static progress from an earlier test would otherwise leak into this run.
        ProgressFlags.ResetAll();
        // A fixed clock keeps whatever reads the time of day the same on each run.
        var g = TestContent.Game(clock: new FixedClock(new DateTime(2026, 3, 14, 23, 20, 0), TimeSpan.Zero));
        g.Load("Menu");
        return g;
    }

    [Fact]
    public void From_the_menu_through_every_lock_of_the_room_to_the_open_exit_door_and_the_escape_screen()
    {
        using var g = Game();
        PlayThrough(g);
        ProgressFlags.ResetAll();
    }

    /// <summary>The same walkthrough by keyboard alone: each press is the key of a shortcut (the arrows, the
    /// return button, the slots' digits) or Tab onto the thing and Enter; closing the large picture is Escape.</summary>
    [Fact]
    public void The_walkthrough_plays_through_to_the_escape_screen_by_keyboard_alone()
    {
        using var g = Game();
        // Must be set before the first tap; the same steps then run unchanged through keys.
        g.PlaysByKeyboard = true;
        PlayThrough(g);
        ProgressFlags.ResetAll();
    }

    /// <summary>Back to the menu from the escape screen and into the room again: a fresh run, in which the dials
    /// wait for the TV help and the keypad for the password lock again.</summary>
    [Fact]
    public void A_second_run_from_the_menu_plays_through_again_from_a_fresh_start()
    {
        using var g = Game();
        PlayThrough(g);
        g.Tap("Menu");
        Assert.True(g.StepUntil(() => g.Scene.Name == "Menu", 2000));
        g.Step();
        // The flags are not reset by hand between the runs, so the fresh start has to come from
        // the game. Steps 16 and 18 check it: they fail if PickHelp or MacPassword.Ready is still
        // true from the first run.
        PlayThrough(g);
        ProgressFlags.ResetAll();
    }

    /// <summary>A new run from the menu's first screen, as the walkthrough's first step finds it.</summary>
    internal static void NewRunFromTheMenu(HeadlessGame g)
    {
        g.Tap("StartButton");
        g.Tap("RoomStage");
        Assert.True(g.StepUntil(() => g.Scene.Name == "Room", 2000));
        // Allows up to ten frames for the room to settle on its first wall, with the second one
        // switched off.
        Assert.True(g.StepUntil(() => Shown(g) == "Wall1" && Active(g, "Wall1") && !Active(g, "Wall2"), 10));
        // An empty slot reports the name "emptyItem".
        Assert.All(g.Items(), item => Assert.Equal("emptyItem", item));
        Assert.True(Active(g, "Closed"));
    }

    /// <summary>The whole walkthrough, from the menu's first screen to the escape screen.</summary>
    internal static void PlayThrough(HeadlessGame g)
    {
        NewRunFromTheMenu(g);
        foreach (var step in Walkthrough) step.Play(g);
    }

    /// <summary>The walkthrough step by step; each step plays on from where the one before it left off.</summary>
    internal static readonly WalkStep[] Walkthrough =
    {
        new("1. the night-stand: drawer 2 holds the magnifier", g =>
        {
            AskHint(g, 1);
            Open(g, "NightStand", "Tumba");
            g.Tap("TumbaClose_Open2"); g.Step();
            Assert.True(Active(g, "TumbaOpen2"));
            g.Tap("Magnifier"); g.Step();
            // The slot numbers from here on follow from one rule: a new item takes the first empty
            // slot. Moving a pickup or a use to another place shifts the numbers in later steps.
            Assert.Equal("Magnifier", g.ItemIn(0));
            Return(g, "Wall1");
        }),
        new("2. the desk: the pencil case holds the small key", g =>
        {
            AskHint(g, 2);
            TurnTo(g, 2);
            Open(g, "DeskPedestal", "Desk");
            g.Tap("PencilCaseClosed"); g.Step();
            Assert.True(Active(g, "PencilCaseOpen"));
            g.Tap("KeySmall"); g.Step();
            // There is no Return, because the next step goes on inside the desk close-up.
            Assert.Equal("KeySmall", g.ItemIn(1));
        }),
        new("3. the small key opens the drawer: the route card, the cage key, and the butterfly flies out", g =>
        {
            AskHint(g, 3);
            // Using the small key empties slot 1, which the route card then takes.
            Select(g, 1, "KeySmall");
            g.Tap("DrawerClosed"); g.Step();
            Assert.False(Active(g, "DrawerClosed"));
            Assert.True(Active(g, "Butterfly"));
            g.Tap("CatWalk"); g.Step();
            CloseBigPicture(g); // the card shows large from the selected slot; a press in the room closes it
            g.Tap("KeyYellow"); g.Step();
            // Slot 1 went from key to card, and the cage key took slot 2, where it waits until
            // step 22.
            Assert.Equal(new[] { "Magnifier", "CatWalk", "KeyYellow", "emptyItem" }, g.Items().Take(4));
            Return(g, "Wall2");
        }),
        new("4. the cars onto the road: heights 1,2,3,2,1,0,1,2", g =>
        {
            AskHint(g, 4);
            Open(g, "PosterAndPodium", "Poster");
            // Entry k is the number of presses for Car k+1, one press for each step of height;
            // Car6 stays at 0 and is not pressed.
            int[] road = { 1, 2, 3, 2, 1, 0, 1, 2 };
            for (int k = 0; k < 8; k++) Press(g, "Car" + (k + 1), road[k]);
            g.Step();
            // Once the road is right the cars can no longer be pressed; Car3, the highest, stands
            // for the row.
            Assert.False(g.Get<Button>("Car3").Interactable);
        }),
        new("5. the podium in the colours of cars 2, 1, 3: purple, green, orange; the trophy gives the spyglass", g =>
        {
            AskHint(g, 5);
            // Checked before dialling, so that the trophy seen open below is known to come from
            // the code.
            Assert.False(Active(g, "TrophyOpen"));
            // The digits follow the colours in the title: 6 for purple, 3 for green, 1 for orange.
            Dial(g, "PodiumWheel", "631");
            g.Step();
            Assert.True(Active(g, "TrophyOpen"));
            g.Tap("Spyglass"); g.Step();
            Assert.Equal("Spyglass", g.ItemIn(3));
            Return(g, "Wall2");
        }),
        new("6. the time box opens on the stopped alarm clock's 0715: the cassette", g =>
        {
            AskHint(g, 6);
            TurnTo(g, 3);
            Open(g, "TimeBoxOnTable", "TimeBox");
            Assert.True(Active(g, "LedRed"));
            // The code is text, so the leading zero counts as a place of its own.
            Dial(g, "TimeWheel", "0715");
            g.Step();
            Assert.True(Active(g, "LedGreen"));
            Assert.Equal("OPEN", g.Get<Text>("TimeLabel").Value);
            g.Tap("Cassette"); g.Step();
            Assert.Equal("Cassette", g.ItemIn(4));
            Return(g, "Wall3");
        }),
        new("7. the route card from the bar, then the terrarium's nine arrows: the lattice drops", g =>
        {
            AskHint(g, 7);
            Open(g, "TerrariumTank", "Terrarium");
            // Selecting the card is enough to show it large; it is closed again before the arrows
            // are set.
            Select(g, 1, "CatWalk");
            Assert.True(g.DisplayerShown());
            Assert.Equal("Inventory Items/CatWalkBig", g.DisplayedPicture());
            g.PressOutside(); g.Step();
            Assert.False(g.DisplayerShown());
            Dial(g, "LatticeWheel", "201234521");
            g.Step();
            Assert.False(Active(g, "TerrariumScreen"));
            Return(g, "Wall3");
        }),
        new("8. the wardrobe padlock on the pebbles' 4172", g =>
        {
            AskHint(g, 8);
            TurnTo(g, 4);
            g.PressAndRelease("WardrobeLeftClosed");
            // The press must leave the door closed until the padlock has been solved; step 9
            // repeats the same press with success.
            Assert.True(Active(g, "WardrobeLeftClosed")); // still locked
            Open(g, "WardrobePadlock", "WardrobeLock");
            Dial(g, "WardrobeWheel", "4172");
            Assert.True(Active(g, "ShackleOpen"));
            Return(g, "Wall4");
            // The wall has its own picture of the padlock, which must follow what happened in the
            // close-up.
            Assert.Equal("PadlockOpen", g.Get<Image>("PadlockOnHasp").Sprite?.Name);
        }),
        new("9. both doors open: the safe behind the left, the net behind the right", g =>
        {
            AskHint(g, 9);
            g.PressAndRelease("WardrobeLeftClosed");
            Assert.True(Active(g, "WardrobeLeftOpen"));
            // The safe can be reached only with the left door open, and step 11 relies on that.
            Assert.True(Active(g, "SafeInWardrobe"));
            g.PressAndRelease("WardrobeRightClosed");
            Assert.True(Active(g, "WardrobeRightOpen"));
            g.Tap("NetHanging"); g.Step();
            Assert.Equal("Net", g.ItemIn(5));
        }),
        new("10. the picture puzzle made whole: star, leaf, sun, moon", g =>
        {
            AskHint(g, 10);
            TurnTo(g, 1);
            Open(g, "PuzzleFrame", "Puzzle");
            SolvePicture(g);
            Return(g, "Wall1");
        }),
        new("11. the safe on star, leaf, sun, moon; its door swings open a second later on the red fuse", g =>
        {
            AskHint(g, 11);
            TurnTo(g, 4);
            Open(g, "SafeInWardrobe", "Safe");
            // The symbols in the order star, leaf, sun, moon are the digits 2, 3, 0, 1.
            Dial(g, "SafeWheel", "2301");
            Assert.False(Active(g, "SafeOpen"));
            // The door is still shut right after the last digit; 1.2 seconds carries the game past
            // the one-second delay.
            g.StepSeconds(1.2f);
            Assert.True(Active(g, "SafeOpen"));
            g.Tap("FuseRed"); g.Step();
            Assert.Equal("FuseRed", g.ItemIn(6));
            Return(g, "Wall4");
        }),
        new("12. the net catches the butterfly", g =>
        {
            AskHint(g, 12);
            TurnTo(g, 2);
            // The butterfly has been flying at the desk since step 3 and can be caught only now
            // that the net is in slot 5.
            Open(g, "DeskPedestal", "Desk");
            Select(g, 5, "Net");
            g.Tap("Butterfly"); g.Step();
            // Null here means the object is gone from the scene, not merely switched off. The net
            // is used up as well, so the catch lands in its slot 5.
            Assert.Null(g.Scene.FindAny("Butterfly"));
            Assert.Equal("Butterfly", g.ItemIn(5));
            Return(g, "Wall2");
        }),
        new("13. the butterfly, then the magnifier: the butterfly under the lens, with its wing pattern", g =>
        {
            AskHint(g, 13);
            // Two slots tapped in turn combine their items. The result stays in the slot tapped
            // last, 0, and slot 5 falls empty.
            g.TapSlot(5); g.Step();
            g.TapSlot(0); g.Step();
            Assert.Equal("ButterflyZoom", g.ItemIn(0));
            Assert.Equal("emptyItem", g.ItemIn(5));
            // The combined item shows large at once, without a further tap.
            Assert.True(g.DisplayerShown());
            Assert.Equal("Inventory Items/ButterflyZoomBig", g.DisplayedPicture());
            g.PressOutside(); g.Step();
            Assert.False(g.DisplayerShown());
        }),
        new("14. red, yellow, green and purple up: the plinth's drawer with the blue fuse", g =>
        {
            AskHint(g, 14);
            TurnTo(g, 1);
            Open(g, "Bookshelf", "Shelf");
            Assert.False(Active(g, "ShelfDrawerOpen"));
            // Books 1, 3, 4 and 7 are the red, yellow, green and purple ones of the title; the
            // others stay as they are.
            foreach (var book in new[] { "Book1", "Book3", "Book4", "Book7" }) { g.Tap(book); g.Step(); }
            g.Step();
            Assert.True(Active(g, "ShelfDrawerOpen"));
            g.Tap("FuseBlue"); g.Step();
            Assert.Equal("FuseBlue", g.ItemIn(5));
            Return(g, "Wall1");
        }),
        new("15. both fuses in their sockets, the nine wire blocks turned home: POWER, and the TV lights up", g =>
        {
            AskHint(g, 15);
            TurnTo(g, 4);
            // The TV must be dark before there is power, so that its picture at the end of the
            // step proves the connection.
            Assert.False(Active(g, "TVScreenWall"));
            Open(g, "FuseBoxOnWall", "FuseBox");
            Select(g, 6, "FuseRed");
            g.Tap("SocketRed"); g.Step();
            Select(g, 5, "FuseBlue");
            g.Tap("SocketBlue"); g.Step();
            g.Step();
            // The switch panel appears only once both fuses are in; before the wires are set its
            // label shows five blanks, one for each letter of POWER.
            Assert.True(Active(g, "SwitchPanel"));
            Assert.Equal("_____", g.Get<Text>("PowerLabel").Value);
            // Entry b is the number of presses that turn WireBlock b home: block 0 takes two,
            // block 6 one.
            int[] turns = { 2, 3, 2, 2, 3, 3, 1, 1, 3 };
            for (int b = 0; b < 9; b++) Press(g, "WireBlock" + b, turns[b]);
            g.Step();
            Assert.Equal("POWER", g.Get<Text>("PowerLabel").Value);
            Return(g, "Wall4");
            Assert.True(Active(g, "TVScreenWall"));
            Assert.True(g.Get<Image>("FuseWall").Enabled);
        }),
        new("16. the cassette in the recorder: the tape shows the three dials", g =>
        {
            AskHint(g, 16);
            Open(g, "TVSet", "TV");
            // The dials wait for this static flag, so it must be false until the tape has run, in
            // a second run too.
            Assert.False(ArhideaScript.PickHelp);
            Select(g, 4, "Cassette");
            g.Tap("CassetteSlot"); g.Step();
            Assert.True(Active(g, "TVDials"));
            Assert.True(ArhideaScript.PickHelp);
            Return(g, "Wall4");
        }),
        new("17. the dial box pressed 2, 5 and 7 times: the lid opens on the window handle", g =>
        {
            AskHint(g, 17);
            Open(g, "DialBoxOnStand", "DialBox");
            // The counts are presses from the starting position, so an earlier press on a knob
            // would spoil them.
            Press(g, "DialKnob1", 2);
            Press(g, "DialKnob2", 5);
            Press(g, "DialKnob3", 7);
            g.Step();
            Assert.True(Active(g, "DialBoxOpen"));
            g.Tap("Handle"); g.Step();
            // The recorder kept the cassette, which left slot 4 free for the handle.
            Assert.Equal("Handle", g.ItemIn(4));
            Return(g, "Wall4");
        }),
        new("18. the powered computer: the dice's 3614 unlocks it and shows the keypad", g =>
        {
            AskHint(g, 18);
            TurnTo(g, 2);
            Open(g, "Monitor", "Computer");
            Assert.False(FourWalls.Locks.MacPassword.Ready);
            Assert.True(Active(g, "MacLogin"));
            Dial(g, "MacWheel", "3614");
            g.Step();
            // The right password moves the view on to Wall9 by itself, without a tap on a hotspot.
            Assert.Equal("Wall9", Shown(g));
            Assert.True(FourWalls.Locks.MacPassword.Ready);
            Assert.True(Active(g, "Keypad"));
        }),
        new("19. the keys in the strip's colour order: the light turns green, the desk compartment stands open", g =>
        {
            AskHint(g, 19);
            // Each key from 1 to 9 is pressed exactly once; the order is the code.
            foreach (var key in new[] { 6, 2, 9, 4, 1, 8, 3, 7, 5 }) g.Tap("KeypadKey" + key);
            g.Step();
            Assert.Equal(new Color(0, 255, 0, 1), g.Get<Image>("StatusLight").Color);
            Return(g, "Wall2");
            Assert.True(Active(g, "DeskCompartmentOpen"));
            g.Tap("Crank"); g.Step();
            Assert.Equal("Crank", g.ItemIn(5));
        }),
        new("20. the handle on the window's spindle, then a tap on it: the window opens onto the shutter", g =>
        {
            AskHint(g, 20);
            TurnTo(g, 3);
            Select(g, 4, "Handle");
            // The first tap, with the handle selected, only mounts it: its image appears and the
            // sash stays closed. The second tap turns it.
            g.Tap("HandleOnSash"); g.Step();
            Assert.True(g.Get<Image>("HandleOnSash").Enabled);
            Assert.True(Active(g, "SashClosed"));
            g.Tap("HandleOnSash"); g.Step();
            Assert.True(Active(g, "SashOpen"));
            Assert.False(Active(g, "SashClosed"));
        }),
        new("21. the crank in its socket: the shutter rolls up", g =>
        {
            AskHint(g, 21);
            Select(g, 5, "Crank");
            g.Tap("CrankSocket"); g.Step();
            Assert.True(Active(g, "ShutterOpen"));
            // The open shutter alone gives no glint; that takes the mirror in step 25.
            Assert.False(Active(g, "MoonGlint"));
        }),
        new("22. the cage key: the raven flies out of the open window and leaves its crystal", g =>
        {
            AskHint(g, 22);
            Assert.True(Active(g, "RavenWall"));
            Open(g, "Birdcage", "Cage");
            Select(g, 2, "KeyYellow");
            g.Tap("CageDoorClosed"); g.Step();
            g.Step();
            Assert.True(Active(g, "CageDoorOpen"));
            // The raven is out of play as soon as the door has opened, which lets the crystal be
            // taken straight away.
            Assert.False(Active(g, "Raven"));
            g.Tap("Crystal"); g.Step();
            Assert.Equal("Crystal", g.ItemIn(2));
            Return(g, "Wall3");
            // The wall view shows its own raven, and that must have gone too.
            Assert.False(Active(g, "RavenWall"));
        }),
        new("23. the crystal in the salt lamp: the corner lights up; the chalk digits zoom in", g =>
        {
            AskHint(g, 23);
            TurnTo(g, 4);
            Assert.True(Active(g, "CornerDark"));
            // The crystal took the slot of the used cage key. The lamp uses it up, so slot 2 is
            // free again for the mirror in step 24.
            Select(g, 2, "Crystal");
            g.Tap("SaltLamp"); g.Step();
            Assert.False(Active(g, "CornerDark"));
            g.Tap("ChalkDigits"); g.Step();
            // The digits are a zoom on the wall and not a close-up, so the view state is checked;
            // Return leads back from either.
            Assert.Equal(StageView.State.zoom, ViewOf(g).CurrentState);
            Return(g, "Wall4");
        }),
        new("24. the toolbox on the chalk's 5829: the inspection mirror", g =>
        {
            AskHint(g, 24);
            TurnTo(g, 2);
            Open(g, "ToolboxOnFloor", "Toolbox");
            Dial(g, "ToolboxWheel", "5829");
            g.Step();
            Assert.True(Active(g, "ToolboxOpen"));
            g.Tap("Mirror"); g.Step();
            Assert.Equal("Mirror", g.ItemIn(2));
            Return(g, "Wall2");
        }),
        new("25. the mirror on the moonlit sill, the spyglass on the moon in it: the star digits", g =>
        {
            AskHint(g, 25);
            TurnTo(g, 3);
            Select(g, 2, "Mirror");
            g.Tap("MoonlitSill"); g.Step();
            Assert.True(Active(g, "MirrorOnSill"));
            // The glint becomes active only with the mirror on the sill, and it is the target for
            // the spyglass below.
            Assert.True(Active(g, "MoonGlint"));
            Select(g, 3, "Spyglass");
            g.Tap("MoonGlint"); g.Step();
            Assert.Equal("Moon", Shown(g));
            Assert.Equal("Spyglass", g.ItemIn(3)); // looked through, kept
            Return(g, "Wall3");
        }),
        new("26. the key box on the star digits read back: the upper door opens on the door key", g =>
        {
            AskHint(g, 26);
            TurnTo(g, 1);
            Open(g, "KeyBoxFrame", "KeyBox");
            Assert.False(Active(g, "KeyBoxOpen"));
            Dial(g, "KeyWheel", "314204132");
            g.Step();
            Assert.True(Active(g, "KeyBoxOpen"));
            g.Tap("ExitKey"); g.Step();
            // The mirror stayed on the sill, so the key gets slot 2.
            Assert.Equal("ExitKey", g.ItemIn(2));
            Return(g, "Wall1");
        }),
        new("27. the door key in the exit door: it opens, the interface goes, the escape screen a second later", g =>
        {
            AskHint(g, 27);
            Select(g, 2, "ExitKey");
            g.Tap("ExitDoor"); g.Step();
            Assert.True(Active(g, "Open"));
            Assert.False(Active(g, "Closed"));
            Assert.False(Active(g, "HUD"));
            // The inventory can still be read although the interface is hidden, and it shows that
            // the key was used up.
            Assert.Equal("emptyItem", g.ItemIn(2));
            // The two waits bracket the delay: nothing after 0.8 seconds, both parts of the escape
            // screen after 1.1.
            g.StepSeconds(0.8f);
            Assert.False(Active(g, "blakWitheFon"));
            Assert.False(Active(g, "GreatEscapeText"));
            g.StepSeconds(0.3f);
            Assert.True(Active(g, "blakWitheFon"));
            Assert.True(Active(g, "GreatEscapeText"));
            // One hint for each of the 27 steps. The time may vary, the count may not: a second
            // run must show 27 again and not 54.
            Assert.Matches(@"^Out in \d+:\d\d, with 27 hints\.$", g.Get<Text>("HintStats").Value);
        }),
    };
}
