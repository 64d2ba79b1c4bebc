using FourWalls.Locks;
using FourWalls.Shell;
using FourWalls.View;
using static FourWalls.Tests.Game.StageSceneKit<FourWalls.View.DisplayImage>;

namespace FourWalls.Tests.Computer;

/// <summary>The computer in the real room: the password lock's opening and what the screen makes of it. The power
/// that switches the screen on is stood in for by the flags it writes.</summary>
public class ComputerRoomTests
{
    private static HeadlessGame PoweredComputer()
    {
        ProgressFlags.ResetAll();
        var g = TestContent.Game();
        g.Load("Room");
        g.Step();
        var screen = Screen(g);
        screen.Ready = screen.CloseImage = true;
        TurnTo(g, 2);
        g.Tap("Monitor"); g.Step();
        Assert.Equal("Computer", Shown(g));
        return g;
    }

    private static MacSystemScript Screen(HeadlessGame g) => g.Get<MacSystemScript>("RoomLogic");

    [Fact]
    public void The_opening_takes_the_login_away_in_the_screens_next_update_and_shows_the_keypad_picture_until_the_view_turns()
    {
        using var g = PoweredComputer();
        Assert.True(g.Get("MacLogin").ActiveSelf);
        Assert.True(g.Get("MacHint").ActiveSelf);
        Assert.False(MacPassword.Ready);
        Dial(g, "MacWheel", "3614");
        Assert.False(Screen(g).CloseImage);
        Assert.False(g.Get("MacLogin").ActiveSelf);
        Assert.True(g.Get("MacDesktop").ActiveSelf); // the screen stays on
        Assert.False(g.Get("MacHint").ActiveSelf);
        Assert.True(g.Get("MacKeypadIcon").ActiveSelf);
        Assert.True(MacPassword.Ready);
        Assert.Equal("Wall9", Shown(g));

        // a later write of the power brings the login box back over the desktop
        Screen(g).CloseImage = true;
        g.Step();
        Assert.True(g.Get("MacLogin").ActiveSelf);

        Return(g, "Wall2"); // the return button reloads the wall; nothing puts the keypad picture back
        g.Step(3);
        Assert.Equal("Wall2", Shown(g));
    }

    [Fact]
    public void After_a_return_to_the_menu_the_keypad_is_armed_from_the_start_while_the_lock_is_closed_again()
    {
        using (var first = PoweredComputer()) Dial(first, "MacWheel", "3614");
        Assert.True(MacPassword.Ready);
        using var g = TestContent.Game();
        g.Load("Room");
        g.Step();
        Assert.False(g.Get<PasswordMac>("PasswordMac").IsOpen);
        Assert.False(g.Get("Keypad").ActiveSelf);
        g.Get<DisplayImage>("displayImage").ShowSprite(DisplayImage.Profile.Sprite("Wall9"));
        g.Step(2);
        Assert.Equal(new Color(0, 0, 255, 1), g.Get<Image>("StatusLight").Color);
    }
}
