/*
 * Checks that resetting a stage's progress clears that stage's static flags and leaves the other's
 * alone. Flags collects the fields by reflection, SolveAll gives each a value other than its
 * default, and StillSet names those a reset left set. The fields belong to the process and not to
 * a game, so SolveAll must run again before each reset under test, and Dispose clears them for the
 * tests that follow.
 */
using System.Reflection;
using System.Runtime.CompilerServices;
using FourWalls.Shell;

namespace FourWalls.Tests.Shell;

/// <summary>Every static value the game keeps outside its scenes is a progress flag of one stage, and the stage's
/// reset knows it. Found by reflection, so a flag added without its reset fails here.</summary>
public class ProgressFlagsTests : IDisposable
{
    public void Dispose() => ProgressFlags.ResetAll();

    /// <summary>Every mutable static field of the game; car classes begin with P2, everything else is the room's.</summary>
    private static List<FieldInfo> Flags() =>
        GameAssembly.Assembly.GetTypes()
            .Where(t => !t.IsDefined(typeof(CompilerGeneratedAttribute)) && !t.Name.Contains('<'))
            .SelectMany(t => t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            .Where(f => !f.IsLiteral && !f.IsInitOnly && !f.IsDefined(typeof(CompilerGeneratedAttribute)))
            .ToList();

    /// <summary>
    /// Goes by the declaring class's name alone: P2EnergyMaster.connect is the car's,
    /// ArhideaScript.PickHelp the room's. A car class without the prefix would be counted as the
    /// room's.
    /// </summary>
    private static bool IsCar(FieldInfo f) => f.DeclaringType!.Name.StartsWith("P2", StringComparison.Ordinal);

    /// <summary>
    /// The value must differ from the type's default, or StillSet could not tell a solved flag from
    /// a cleared one. Other types throw, so a new kind of flag cannot slip by unchecked.
    /// </summary>
    private static object Solved(FieldInfo f) => f.FieldType == typeof(bool) ? true
        : f.FieldType == typeof(int) ? 3
        : throw new Xunit.Sdk.XunitException($"{f.DeclaringType!.Name}.{f.Name} is a static {f.FieldType.Name}: give it a reset in ProgressFlags and a value here");

    private static void SolveAll(List<FieldInfo> flags)
    {
        foreach (var f in flags) f.SetValue(null, Solved(f));
    }

    private static string Name(FieldInfo f) => f.DeclaringType!.Name + "." + f.Name;

    /// <summary>
    /// A flag counts as set when it differs from its type's default: an int at 3 is named, at 0 it
    /// is not. The query is lazy and reads the fields only when enumerated, so use the result
    /// before the next reset.
    /// </summary>
    private static IEnumerable<string> StillSet(IEnumerable<FieldInfo> flags) =>
        flags.Where(f => !Equals(f.GetValue(null), Activator.CreateInstance(f.FieldType))).Select(Name);

    [Fact]
    public void Each_stage_reset_clears_exactly_that_stages_flags()
    {
        var flags = Flags();
        // One known flag of each stage must be found; with an empty list the checks below would
        // pass without testing anything.
        Assert.Contains(flags, f => Name(f) == "ArhideaScript.PickHelp");
        Assert.Contains(flags, f => Name(f) == "P2EnergyMaster.connect");

        SolveAll(flags);
        ProgressFlags.ResetStage(ProgressFlags.RoomStage);
        Assert.Empty(StillSet(flags.Where(f => !IsCar(f))));
        // The other half of the rule: every car flag must still be set after the room's reset.
        Assert.Equal(flags.Where(IsCar).Select(Name), StillSet(flags.Where(IsCar)));

        SolveAll(flags);
        ProgressFlags.ResetStage(ProgressFlags.CarStage);
        Assert.Empty(StillSet(flags.Where(IsCar)));
        Assert.Equal(flags.Where(f => !IsCar(f)).Select(Name), StillSet(flags.Where(f => !IsCar(f))));

        SolveAll(flags);
        ProgressFlags.ResetStage(0); // the menu owns none
        Assert.Equal(flags.Select(Name), StillSet(flags));
        ProgressFlags.ResetAll();
        Assert.Empty(StillSet(flags));
    }

    [Theory]
    [InlineData("RoomStage", "Room")]
    [InlineData("CarStage", "Car")]
    public void A_stage_started_from_the_menu_starts_with_its_flags_cleared(string button, string stage)
    {
        var flags = Flags();
        // Set before the game exists, as if left over from an earlier run.
        SolveAll(flags);
        using var g = TestContent.Game();
        g.Load("Menu");
        g.Tap("StartButton");
        g.Tap(button);
        Assert.True(g.StepUntil(() => g.Scene.Name == stage, 2000));
        // Keeps only the started stage's flags: for "Room" the right side is false, which selects
        // the fields that are not the car's.
        Assert.Empty(StillSet(flags.Where(f => IsCar(f) == (stage == "Car"))));
    }
}
