using FourWalls.Locks;
using FourWalls.Shell;

namespace FourWalls.Tests.Computer;

/// <summary>The computer's keypad and screen on a small fixture: nine keys bound to their press operations, the
/// status light, the compartment the win shows and the screen it switches off. Keys are pressed through the
/// real input path; the power and the password lock that arm them are stood in for by their flags.</summary>
public class KeypadTests
{
    private static readonly Color Red = new(255, 0, 0, 1), Blue = new(0, 0, 255, 1), Green = new(0, 255, 0, 1);
    private static readonly int[] Order = { 6, 2, 9, 4, 1, 8, 3, 7, 5 };

    private static HeadlessGame Keypad(bool armed)
    {
        ProgressFlags.ResetAll();
        MacPassword.Ready = armed;
        var g = TestContent.Game(root: Path.Combine(TestContent.Fixtures, "Computer"));
        g.Load("Keypad");
        return g;
    }

    private static MacPassword Pad(HeadlessGame g) => g.Get<MacPassword>("Keypad");
    private static Color Light(HeadlessGame g) => g.Get<Image>("Light").Color;
    private static bool Usable(HeadlessGame g, int key) => g.Get<Button>("Key" + key).Interactable;
    private static string Disabled(HeadlessGame g) => string.Join(",", Enumerable.Range(1, 9).Where(k => !Usable(g, k)));

    /// <summary>Presses the keys one frame apart; each press is evaluated in the frame it lands in.</summary>
    private static void Press(HeadlessGame g, IEnumerable<int> keys)
    {
        foreach (var k in keys) g.Tap("Key" + k);
    }

    [Fact]
    public void Until_the_lock_arms_it_the_light_stays_red_and_presses_are_counted_but_disable_nothing()
    {
        using var g = Keypad(armed: false);
        Assert.False(g.Get("Compartment").ActiveSelf); // hidden at scene start
        Assert.Equal(Red, Light(g));
        g.ClearLog();
        Press(g, Order.Take(3));
        g.Step(5);
        Assert.Equal(Red, Light(g));
        Assert.Equal("", Disabled(g));
        Assert.Equal((3, 9), (Pad(g).i, Pad(g).BN_1));
        Assert.DoesNotContain("You have clicked the button!", g.Log);
        Assert.DoesNotContain("Rest", g.Log);
    }

    [Fact]
    public void A_right_press_disables_its_key_and_says_so_every_frame_until_the_next_press()
    {
        using var g = Keypad(armed: true);
        Assert.Equal(Blue, Light(g));
        g.ClearLog();
        g.Tap("Key6");
        g.Step(3);
        Assert.Equal("6", Disabled(g));
        Assert.Equal(Enumerable.Repeat("You have clicked the button!", 4), g.Log);
        g.Tap("Key6"); // a disabled key takes no press
        Assert.Equal(1, Pad(g).i);
        g.Tap("Key2");
        Assert.Equal("2,6", Disabled(g));
        Assert.Equal(Blue, Light(g));
    }

    public static TheoryData<int, int> WrongPresses() => new()
    {
        { 0, 1 }, // the first press wrong
        { 3, 1 }, // mid-way
        { 7, 5 }, // with seven keys disabled; before the ninth only its own key is left to press
    };

    [Theory]
    [MemberData(nameof(WrongPresses))]
    public void A_wrong_press_resets_once_and_makes_every_key_usable_again(int rightFirst, int wrong)
    {
        using var g = Keypad(armed: true);
        Press(g, Order.Take(rightFirst));
        Assert.Equal(rightFirst, Disabled(g).Split(',', StringSplitOptions.RemoveEmptyEntries).Length);
        g.ClearLog();
        g.Tap("Key" + wrong);
        g.Step(3);
        Assert.Equal(new[] { "Rest" }, g.Log);
        Assert.True(g.Scene.Motion.IsMoving(g.Get("Keypad")), "the keypad shakes off the wrong order");
        Assert.Equal((0, 0), (Pad(g).i, Pad(g).BN_1));
        Assert.Equal("", Disabled(g));
        Assert.Equal(Blue, Light(g));

        // and the whole order still opens it afterwards
        Press(g, Order);
        Assert.True(g.Get("Compartment").ActiveSelf);
    }

    [Fact]
    public void The_whole_order_turns_the_light_green_shows_the_compartment_and_switches_the_screen_off()
    {
        using var g = Keypad(armed: true);
        Press(g, Order.Take(8));
        Assert.False(g.Get("Compartment").ActiveSelf);
        Assert.True(g.Get("Icon").ActiveSelf);
        g.ClearLog();
        g.Tap("Key5");
        Assert.Equal(Green, Light(g));
        Assert.True(g.Get("Compartment").ActiveSelf);
        Assert.False(g.Get<MacSystemScript>("Screen").Ready);
        g.Step();
        Assert.False(g.Get("Desktop").ActiveSelf);
        Assert.False(g.Get("Icon").ActiveSelf);
        Assert.Equal("1,2,3,4,5,6,7,8,9", Disabled(g));
        g.Step(2);
        Assert.Equal(Enumerable.Repeat("You win", 4), g.Log);
        g.Tap("Key5"); // nothing is left to press
        Assert.Equal(9, Pad(g).i);
        Assert.Equal(Green, Light(g));
    }

    [Fact]
    public void Armed_once_the_keypad_stays_armed_in_a_new_visit_with_its_counts_and_keys_afresh()
    {
        using (var g = Keypad(armed: true)) Press(g, Order.Take(4));
        MacPassword.Ready = true; // what the opening of the lock left for the process
        using var again = TestContent.Game(root: Path.Combine(TestContent.Fixtures, "Computer"));
        again.Load("Keypad");
        Assert.Equal(Blue, Light(again));
        Assert.Equal((0, 0), (Pad(again).i, Pad(again).BN_1));
        Assert.Equal("", Disabled(again));
    }

    public static TheoryData<bool, bool, bool, string> Screens() => new()
    {
        // Ready, CloseImage, icon shown before, what is shown after one update
        { true, true, false, "Desktop Login" },
        { true, false, true, "Desktop Icon" },
        { false, true, true, "Login" },
        { false, false, true, "" },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void The_screen_shows_the_desktop_and_the_login_from_its_two_flags_and_never_shows_the_icon(bool ready, bool closeImage, bool icon, string shown)
    {
        using var g = Keypad(armed: false);
        g.Get("Icon").SetActive(icon);
        var screen = g.Get<MacSystemScript>("Screen");
        screen.Ready = ready;
        screen.CloseImage = closeImage;
        g.Step();
        var names = new[] { "Desktop", "Login", "Icon" };
        Assert.Equal(shown, string.Join(" ", names.Where(n => g.Get(n).ActiveSelf)));
    }
}

/// <summary>The keypad's content check, on a keypad authored wrong next to the sound one.</summary>
public class KeypadContentTests
{
    [Fact]
    public void The_content_check_reports_a_missing_key_a_key_bound_to_another_number_a_light_without_image_and_no_screen()
    {
        using var g = TestContent.Game(root: Path.Combine(TestContent.Fixtures, "Computer"));
        var problems = ContentValidator.Validate(g.Host);
        string[] expected =
        {
            "/Keypad: MacPassword.buttons: needs 9 buttons, one per number, has 8",
            "/Keypad: MacPassword.buttons: entry 1 (/Keypad/Key2) is not bound to this keypad's ButtonNumber_2",
            "/Keypad: MacPassword.ReadyButton: /Compartment has no image to tint",
            "/Keypad: MacPassword.startMac: /Compartment carries no MacSystemScript",
        };
        Assert.Equal(expected.Length, problems.Count);
        foreach (var e in expected) Assert.Contains(problems, p => p.Contains("Faults.json") && p.EndsWith(e, StringComparison.Ordinal));
    }
}
