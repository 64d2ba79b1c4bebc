using FourWalls.Hints;
using FourWalls.Tests.Items;
using FourWalls.View;

namespace FourWalls.Tests.Game;

/// <summary>What the scene tests of both stages check alike, through the real input path: the walls, the arrows,
/// and a close-up opened and left again. The stage is given by its view class.</summary>
public static class StageSceneKit<TView> where TView : StageView, IStageView
{
    public static readonly string[] Walls = { "Wall1", "Wall2", "Wall3", "Wall4" };

    public static TView ViewOf(HeadlessGame g) => g.Get<TView>(TView.Profile.ViewObjectName);

    public static string Shown(HeadlessGame g) => ViewOf(g).ViewSpriteName;

    public static bool Active(HeadlessGame g, string name) => g.Get(name).ActiveInHierarchy;

    /// <summary>Taps the slot holding <paramref name="item"/>, which becomes the selected one.</summary>
    public static void Select(HeadlessGame g, int slot, string item)
    {
        Assert.Equal(item, g.ItemIn(slot));
        g.TapSlot(slot);
        g.Step();
        Assert.Equal(slot, g.SelectedIndex());
    }

    /// <summary>The big picture that a pickup into the selected slot puts up takes the next press outside the bar,
    /// which closes it and does nothing else.</summary>
    public static void CloseBigPicture(HeadlessGame g)
    {
        Assert.True(g.StepUntil(g.DisplayerShown, 5));
        g.PressOutside(); g.Step();
        Assert.False(g.DisplayerShown());
    }

    public static void Press(HeadlessGame g, string name, int times)
    {
        for (int i = 0; i < times; i++) g.Tap(name);
        g.Step();
    }

    /// <summary>Asks for a hint the way a player does, through the help panel's Hint button, and closes the card:
    /// the hint must be for walkthrough step <paramref name="step"/>.</summary>
    public static void AskHint(HeadlessGame g, int step)
    {
        var book = g.Get<HintBook>("Hints");
        g.Tap("HelpButton"); g.Step();
        g.Tap("HintButton"); g.Step();
        Assert.True(g.Get("Card").ActiveInHierarchy);
        Assert.Equal(book.Loaded!.Steps[step - 1].Name, book.Heading!.Value);
        g.Tap("HintClose"); g.Step();
        Assert.False(g.Get("Card").ActiveInHierarchy);
    }

    public static void TurnTo(HeadlessGame g, int wall)
    {
        for (int i = 0; i < 4 && ViewOf(g).CurrentWall != wall; i++) { g.Tap("ArrowRight"); g.Step(); }
        Assert.Equal(Walls[wall - 1], Shown(g));
    }

    /// <summary>The return button, which must bring back the given wall in the normal state.</summary>
    public static void Return(HeadlessGame g, string wall)
    {
        g.Tap("ReturnButton"); g.Step();
        Assert.Equal(wall, Shown(g));
        Assert.Equal(StageView.State.normal, ViewOf(g).CurrentState);
    }

    /// <summary>The wheels of a lock in the shown close-up, tapped to the code's digits (each folder's sprite k is digit k).</summary>
    public static void Dial(HeadlessGame g, string wheelPrefix, string code)
    {
        for (int i = 0; i < code.Length; i++)
            for (int t = 0; t < code[i] - '0'; t++) g.Tap(wheelPrefix + i);
        g.Step();
    }

    /// <summary>From the first wall: the right arrow turns through all four and back, the left arrow the other way;
    /// <paramref name="activeGroups"/> names the picture groups that are on.</summary>
    public static void ArrowsTurnThroughTheWalls(HeadlessGame g, Func<HeadlessGame, string> activeGroups)
    {
        Assert.True(g.Get<Button>("ArrowRight").Enabled);
        Assert.False(g.Get<Button>("ReturnButton").Enabled);
        foreach (var wall in Walls)
        {
            Assert.Equal(wall, Shown(g));
            Assert.Equal(wall, activeGroups(g));
            g.Tap("ArrowRight"); g.Step();
        }
        Assert.Equal("Wall1", Shown(g));
        Assert.Equal("Wall1", activeGroups(g));
        g.Tap("ArrowLeft"); g.Step();
        Assert.Equal("Wall4", activeGroups(g));
        g.Tap("ArrowLeft"); g.Step();
        Assert.Equal("Wall3", activeGroups(g));
    }

    /// <summary>A tap on the hotspot shows its close-up with only the close-up's group on and the return button in
    /// place of the arrows; the return button then brings back the wall and its group.</summary>
    public static void HotspotOpensItsCloseUpUntilReturn(HeadlessGame g, string hotspot, string closeUp, Func<HeadlessGame, string> activeGroups)
    {
        var wall = Shown(g);
        g.Tap(hotspot); g.Step();
        Assert.Equal(closeUp, Shown(g));
        Assert.Equal(closeUp, activeGroups(g));
        Assert.Equal(StageView.State.ChangedView, ViewOf(g).CurrentState);
        Assert.False(g.Get<Button>("ArrowRight").Enabled);
        Assert.True(g.Get<Button>("ReturnButton").Enabled);

        Return(g, wall);
        Assert.Equal(wall, activeGroups(g));
        Assert.True(g.Get<Button>("ArrowLeft").Enabled);
    }
}
