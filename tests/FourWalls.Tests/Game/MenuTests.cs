using FourWalls.Shell;

namespace FourWalls.Tests.Game;

public class MenuTests
{
    [Fact]
    public void First_screen_then_stage_menu_then_back()
    {
        using var g = TestContent.Game();
        g.Load("Menu");
        Assert.True(g.Get("StartButton").ActiveSelf);
        Assert.False(g.Get("StageMenu").ActiveSelf);
        g.Tap("StartButton");
        Assert.True(g.Get("StageMenu").ActiveSelf);
        Assert.False(g.Get("StartButton").ActiveSelf);
        Assert.True(g.Get("BackButton").ActiveSelf);
        g.Tap("BackButton");
        Assert.True(g.Get("StartButton").ActiveSelf);
        Assert.False(g.Get("StageMenu").ActiveSelf);
    }
}
