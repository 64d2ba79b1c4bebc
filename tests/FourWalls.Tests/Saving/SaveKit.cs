using FourWalls.Shell;
using FourWalls.Tests.Game;

namespace FourWalls.Tests.Saving;

/// <summary>A folder of its own for one test's saves, removed afterwards.</summary>
public sealed class TempFolder : IDisposable
{
    public string Path { get; } = Directory.CreateTempSubdirectory("fourwalls-saves-").FullName;
    public string File(string name) => System.IO.Path.Combine(Path, name);
    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { }
    }
}

/// <summary>A stage as the save tests play it: its card on the menu, its walkthrough and its clock.</summary>
public sealed record Stage(string Name, string Card, WalkStep[] Walkthrough, DateTime Clock, Action<HeadlessGame> NewRunFromTheMenu)
{
    public static readonly Stage Room = new("Room", "RoomStage", RoomPlaythroughTests.Walkthrough, new DateTime(2026, 3, 14, 23, 20, 0), RoomPlaythroughTests.NewRunFromTheMenu);
    public static readonly Stage Car = new("Car", "CarStage", CarPlaythroughTests.Walkthrough(), new DateTime(2026, 3, 14, 21, 45, 0), CarPlaythroughTests.NewRunFromTheMenu);

    /// <summary>From the menu's first screen, a new run of the stage.</summary>
    public void NewRun(HeadlessGame g)
    {
        g.Load("Menu");
        NewRunFromTheMenu(g);
    }
    public static Stage Named(string name) => name == "Room" ? Room : Car;
    public override string ToString() => Name;
}

public static class SaveKit
{
    /// <summary>A game saving into <paramref name="saves"/>, as a fresh process would start: flags at their first values.</summary>
    public static HeadlessGame NewGame(TempFolder saves, Stage stage)
    {
        ProgressFlags.ResetAll();
        return new HeadlessGame(TestContent.Root, new[] { GameAssembly.Assembly }, 1, new FixedClock(stage.Clock, TimeSpan.Zero), saveFolder: saves.Path);
    }

    /// <summary>From the menu's first screen to the stage menu, where the cards show the saved runs.</summary>
    public static void OpenStageMenu(HeadlessGame g)
    {
        g.Load("Menu");
        g.Tap("StartButton");
        g.Step();
    }

    public static string CardStatus(HeadlessGame g, Stage stage) => g.Get(stage.Card).FindChild("Status")!.GetComponent<Text>()!.Value;

    /// <summary>The card, then Continue on the panel it offers, until the stage is back.</summary>
    public static void ContinueFromTheMenu(HeadlessGame g, Stage stage)
    {
        OpenStageMenu(g);
        g.Tap(stage.Card);
        g.Step();
        Assert.True(g.Get("RunPanel").ActiveInHierarchy);
        g.Tap("ContinueButton");
        Assert.True(g.StepUntil(() => g.Scene.Name == stage.Name, 2000));
    }

    /// <summary>The run's text as its save holds it, without the time it was taken.</summary>
    public static string Describe(HeadlessGame g) => g.Host.DescribeRun() ?? throw new InvalidOperationException("not in a stage");
}
