using FourWalls.Hints;

namespace FourWalls.Shell;

/// <summary>Makes a stage's run a saved one and says how far it has come, for the stage menu: the steps of the
/// walkthrough are the stage's hint table's, done as the hints judge them. The run is over once
/// <see cref="EscapedWhen"/> shows.</summary>
public sealed class StageRun : Component, ISavedRun, IContentCheck
{
    public string EscapedWhen = "";

    [NotSaved] private HintBook? _book;
    [NotSaved] private GameObject? _escaped;

    public (int Done, int Of) Progress => Book?.StepsDone() ?? (0, 0);

    public bool Escaped => (_escaped ??= Scene.FindAny(EscapedWhen)) is { IsDestroyed: false, ActiveSelf: true };

    private HintBook? Book => _book ??= Scene.FindObjectsOfType<HintBook>(includeInactive: true).FirstOrDefault();

    public void CheckContent(ContentCheck check)
    {
        if (Scene.FindAny(EscapedWhen) == null) check.Report(nameof(EscapedWhen), $"no object named '{EscapedWhen}'");
        if (Book == null) check.Report(nameof(EscapedWhen), "the stage has no hint book, whose steps measure the run");
    }
}
