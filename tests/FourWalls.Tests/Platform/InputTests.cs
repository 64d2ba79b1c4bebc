namespace FourWalls.Tests.Platform;

/// <summary>A press and release that both fall between two frames (a 10 ms click) is still one whole press.</summary>
public class InputTests
{
    private static void PushClick(HeadlessGame g, Vector2 at)
    {
        g.Host.PushPointer(new PointerEvent(PointerEventKind.Down, at));
        g.Host.PushPointer(new PointerEvent(PointerEventKind.Up, at));
    }

    [Fact]
    public void A_press_released_in_the_same_frame_is_seen_in_that_frame_and_clicks_the_button_once()
    {
        using var g = PlatformContent.Play("Stage");
        var input = g.Find<PointerProbe>();
        var button = g.Get<LifeProbe>("PanelButton");
        PushClick(g, new Vector2(200, 600));
        g.Step();
        long frame = g.Host.Time.FrameCount;
        Assert.Equal(new[] { frame }, input.UpdatePressFrames);
        Assert.True(g.Scene.Input.WentUp);
        Assert.False(g.Scene.Input.IsDown);
        Assert.True(g.Scene.Input.IsOverUI);
        Assert.Equal(1, button.Clicks);
        g.Step(5);
        Assert.Equal(new[] { frame }, input.UpdatePressFrames);
        Assert.Equal(1, button.Clicks);
    }

    [Fact]
    public void A_press_held_over_frames_clicks_once_on_release()
    {
        using var g = PlatformContent.Play("Stage");
        var button = g.Get<LifeProbe>("PanelButton");
        var panelButton = g.Get<Button>("PanelButton");
        g.Host.PushPointer(new PointerEvent(PointerEventKind.Down, new Vector2(200, 600)));
        g.Step(3);
        Assert.True(panelButton.IsPressed);
        Assert.Equal(0, button.Clicks);
        g.Host.PushPointer(new PointerEvent(PointerEventKind.Up, new Vector2(210, 590)));
        g.Step();
        Assert.Equal(1, button.Clicks);
        Assert.False(panelButton.IsPressed);
    }

    [Theory]
    [InlineData(1060f, 500f)] // on another button
    [InlineData(600f, 100f)] // on nothing
    public void A_press_released_off_its_button_clicks_nothing(float x, float y)
    {
        using var g = PlatformContent.Play("Order");
        g.ClearLog();
        g.Host.PushPointer(new PointerEvent(PointerEventKind.Down, new Vector2(950, 450)));
        g.Host.PushPointer(new PointerEvent(PointerEventKind.Up, new Vector2(x, y)));
        g.Step();
        Assert.DoesNotContain(g.Log, l => l.StartsWith("click "));
        Assert.False(g.Get<Button>("Under").IsPressed);
    }

    [Theory]
    [InlineData(1f / 200, 0)] // the press lands in frames with no fixed step: the first later one sees it
    [InlineData(1f / 50, 1)]
    [InlineData(1f / 10, 5)]
    [InlineData(0.5f, 10)] // a long frame catches up at most ten steps
    public void Exactly_one_fixed_step_sees_a_press_whatever_the_frame_rate(float frameTime, int fixedStepsInPressFrame)
    {
        using var g = PlatformContent.Play("Stage");
        var input = g.Find<PointerProbe>();
        g.FrameTime = frameTime;
        // begin the press frame right after a fixed step, so a short frame runs none
        Assert.True(g.StepUntil(() => input.FixedStepsIn.ContainsKey(g.Host.Time.FrameCount), 20));
        PushClick(g, new Vector2(900, 100));
        g.Step();
        long pressFrame = g.Host.Time.FrameCount;
        g.Step(10);

        Assert.Equal(fixedStepsInPressFrame, input.FixedStepsIn.GetValueOrDefault(pressFrame));
        Assert.Equal(1, input.FixedPressesIn.Values.Sum());
        long firstStepFrame = input.FixedStepsIn.Keys.Where(f => f >= pressFrame).Min();
        Assert.Equal(firstStepFrame, input.FixedPressesIn.Keys.Single());
        Assert.Equal(new[] { pressFrame }, input.UpdatePressFrames);
    }

    /// <summary>A slow frame that collected several clicks hands them on one a frame, in order, none lost; moves
    /// before a press still reach its frame, and a held press's release does not count as a new one.</summary>
    [Fact]
    public void Clicks_queued_in_one_frame_are_handed_out_one_complete_press_a_frame()
    {
        using var g = PlatformContent.Play("Stage");
        var input = g.Find<PointerProbe>();
        var button = g.Get<LifeProbe>("PanelButton");
        var at = new Vector2(200, 600);
        g.Host.PushPointer(new PointerEvent(PointerEventKind.Down, at));
        g.Step(); // held into the next frame
        g.Host.PushPointer(new PointerEvent(PointerEventKind.Up, at));
        PushClick(g, at);
        PushClick(g, at);
        g.Host.PushPointer(new PointerEvent(PointerEventKind.Move, new Vector2(900, 100)));
        PushClick(g, new Vector2(900, 100));
        long first = g.Host.Time.FrameCount + 1;
        var clicks = new List<int>();
        for (int i = 0; i < 5; i++) { g.Step(); clicks.Add(button.Clicks); }
        Assert.Equal(new[] { 2, 3, 3, 3, 3 }, clicks); // the held press's release and the next click, then one more
        Assert.Equal(new[] { first - 1, first, first + 1, first + 2 }, input.UpdatePressFrames);
        Assert.Equal(new Vector2(900, 100), g.Scene.Input.Position);
    }
}

/// <summary>Keys come through the same queued stream as the pointer and are latched the same way.</summary>
public class KeyInputTests
{
    [Fact]
    public void A_key_pressed_and_released_between_frames_is_pressed_in_the_next_frame_only_and_repeats_are_not_presses()
    {
        using var g = PlatformContent.Play("Stage");
        var keys = g.Host.Keys;
        g.PressKey(Key.Tab);
        Assert.True(keys.WentDown(Key.Tab));
        Assert.False(keys.IsDown(Key.Tab));
        g.Step();
        Assert.False(keys.WentDown(Key.Tab));

        g.Host.PushKey(Key.Space, true);
        g.Step();
        Assert.True(keys.WentDown(Key.Space) && keys.IsDown(Key.Space));
        g.Host.PushKey(Key.Space, true); // the window's auto-repeat
        g.Step();
        Assert.False(keys.WentDown(Key.Space));
        Assert.True(keys.IsDown(Key.Space));
        g.Host.PushKey(Key.Space, false);
        g.Step();
        Assert.False(keys.IsDown(Key.Space));
    }

    /// <summary>Keys are presses too: two keys (or a key and a click) in one frame reach two frames, while a held
    /// Shift stays with the key it modifies.</summary>
    [Fact]
    public void Keys_queued_in_one_frame_are_handed_out_one_a_frame_and_a_modifier_stays_with_its_key()
    {
        using var g = PlatformContent.Play("Stage");
        var keys = g.Host.Keys;
        var button = g.Get<LifeProbe>("PanelButton");
        g.PressKey(Key.A, step: false);
        g.Host.PushPointer(new PointerEvent(PointerEventKind.Down, new Vector2(200, 600)));
        g.Host.PushPointer(new PointerEvent(PointerEventKind.Up, new Vector2(200, 600)));
        g.PressKeys(Key.LeftShift, Key.Tab);
        Assert.True(keys.WentDown(Key.A));
        Assert.Equal(0, button.Clicks);
        g.Step();
        Assert.False(keys.WentDown(Key.A));
        Assert.Equal(1, button.Clicks);
        g.Step();
        Assert.True(keys.WentDown(Key.Tab) && keys.WentDown(Key.LeftShift));
        g.Step();
        Assert.False(keys.Shift);
    }
}
