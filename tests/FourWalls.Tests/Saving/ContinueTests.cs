using static FourWalls.Tests.Saving.SaveKit;

namespace FourWalls.Tests.Saving;

/// <summary>A run left at any point, the game ended, and a new game on the same save folder continued from the
/// menu: the stage is exactly as it was and the walkthrough finishes from there, through the real input path.</summary>
public class ContinueTests
{
    [Theory]
    [InlineData("Room")]
    [InlineData("Car")]
    public void Half_way_through_the_walkthrough_the_game_ends_and_a_new_one_continues_and_finishes_it(string name)
    {
        var stage = Stage.Named(name);
        using var saves = new TempFolder();
        int half = stage.Walkthrough.Length / 2;
        string left;
        using (var g = NewGame(saves, stage))
        {
            stage.NewRun(g);
            foreach (var step in stage.Walkthrough.Take(half)) step.Play(g);
            left = Describe(g);
        } // ending the game saves the run

        using var again = NewGame(saves, stage);
        OpenStageMenu(again);
        Assert.Matches(@"^\d+ of \d+ steps$", CardStatus(again, stage));
        ContinueFromTheMenu(again, stage);
        Assert.Equal(left, Describe(again));
        foreach (var step in stage.Walkthrough.Skip(half)) step.Play(again);
    }

    /// <summary>A run played to the escape and continued: everything it holds is declared where the stage loads
    /// (the slots' digit keys among it), so nothing is reported as not put back.</summary>
    [Theory]
    [InlineData("Room")]
    [InlineData("Car")]
    public void An_escaped_run_continues_with_everything_put_back(string name)
    {
        var stage = Stage.Named(name);
        using var saves = new TempFolder();
        using (var g = NewGame(saves, stage))
        {
            stage.NewRun(g);
            foreach (var step in stage.Walkthrough) step.Play(g);
            g.Step(10);
        }
        using var again = NewGame(saves, stage);
        again.Host.Services.Saves.ContinueNext(name);
        again.Load(name);
        again.Step(3);
        Assert.DoesNotContain(again.Log, l => l.StartsWith("Save: ", StringComparison.Ordinal));
        Assert.Null(again.Host.Services.Saves.Notice);
    }

    /// <summary>A save taken after every step of the walkthrough: continued from each one, the stage is as it
    /// was and the rest of the walkthrough finishes from there.</summary>
    [Theory]
    [InlineData("Room")]
    [InlineData("Car")]
    public void A_save_taken_at_any_step_continues_and_the_walkthrough_finishes_from_there(string name)
    {
        var stage = Stage.Named(name);
        var taken = new List<(byte[] File, string State)>();
        using (var saves = new TempFolder())
        using (var g = NewGame(saves, stage))
        {
            stage.NewRun(g);
            foreach (var step in stage.Walkthrough.SkipLast(1))
            {
                step.Play(g);
                g.Host.SaveRun(g.Scene);
                g.Host.Services.Saves.Flush();
                // a continued stage takes one step, with no time passing, before its first frame is drawn
                var file = File.ReadAllBytes(saves.File(name + ".json"));
                g.Host.Tick(0f);
                taken.Add((file, Describe(g)));
            }
        }
        for (int k = 0; k < taken.Count; k++)
        {
            using var saves = new TempFolder();
            File.WriteAllBytes(saves.File(name + ".json"), taken[k].File);
            using var g = NewGame(saves, stage);
            ContinueFromTheMenu(g, stage);
            Assert.Equal(taken[k].State, Describe(g));
            foreach (var step in stage.Walkthrough.Skip(k + 1)) step.Play(g);
        }
    }

    /// <summary>Quit from the pause panel: Continue comes back paused on it, and Resume plays on.</summary>
    [Fact]
    public void A_run_left_from_the_pause_panel_continues_paused_and_plays_on_after_Resume()
    {
        var stage = Stage.Room;
        using var saves = new TempFolder();
        using (var g = NewGame(saves, stage))
        {
            stage.NewRun(g);
            foreach (var step in stage.Walkthrough.Take(2)) step.Play(g);
            g.Tap("PauseButton"); g.Step();
            Assert.True(g.Scene.Paused);
        }
        using var again = NewGame(saves, stage);
        ContinueFromTheMenu(again, stage);
        Assert.True(again.Scene.Paused);
        Assert.True(again.Get("PauseResume").ActiveInHierarchy);
        again.Tap("PauseResume"); again.Step();
        Assert.False(again.Scene.Paused);
        foreach (var step in stage.Walkthrough.Skip(2).Take(1)) step.Play(again);
    }

    /// <summary>The house banner in the room advertises the car: with a car run in progress its play button
    /// takes the player back into that run, not into a fresh one that would replace it.</summary>
    [Fact]
    public void The_banners_play_button_continues_the_advertised_stages_run_in_progress()
    {
        var car = Stage.Car;
        using var saves = new TempFolder();
        string left;
        using (var g = NewGame(saves, car))
        {
            car.NewRun(g);
            foreach (var step in car.Walkthrough.Take(2)) step.Play(g);
            left = Describe(g);
        }
        FourWalls.Shell.ProgressFlags.ResetAll();
        using var again = new HeadlessGame(TestContent.Root, new[] { GameAssembly.Assembly }, 1, new FixedClock(car.Clock, TimeSpan.Zero),
            advertising: s => new HouseAdvertising(s), saveFolder: saves.Path);
        again.Load("Room");
        Assert.True(again.StepUntil(() => again.Scene.Find(HouseAdvertising.InterstitialObjectName) != null, 400));
        again.Tap(HouseAdvertising.CloseButtonName);
        Assert.True(again.StepUntil(() => again.Scene.Find(HouseAdvertising.PlayButtonName) != null, 400));
        again.Tap(HouseAdvertising.PlayButtonName);
        Assert.True(again.StepUntil(() => again.Scene.Name == "Car", 20));
        Assert.Equal(Strip(left), Strip(Describe(again)));
    }

    // the advertising overlays are the provider's own and left out of saves, but the advertising component's
    // fields differ between a run with house advertisements and one without
    private static string Strip(string save) => string.Join('\n', save.Split('\n').Where(l => !l.Contains("Ads", StringComparison.Ordinal)));
}
