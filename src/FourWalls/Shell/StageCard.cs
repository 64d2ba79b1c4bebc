namespace FourWalls.Shell;

/// <summary>A stage's card on the stage menu: its title, and a line and a bar for its saved run.</summary>
public sealed class StageCard : Component
{
    /// <summary>The stage's build index.</summary>
    public int Stage;
    public string Title = "";
    public Text? Status;
    public GameObject? Bar;
    public Image? BarFill;

    public void Show(RunInfo info)
    {
        if (Status != null)
            Status.Value = info.Status switch
            {
                RunStatus.Escaped => "Escaped!",
                RunStatus.InProgress => StepsText(info),
                _ => "Not started",
            };
        Bar?.SetActive(info.Status == RunStatus.InProgress);
        if (BarFill != null) BarFill.FillAmount = info.Of > 0 ? Math.Clamp((float)info.Done / info.Of, 0f, 1f) : 0f;
    }

    public static string StepsText(RunInfo info) => $"{info.Done} of {info.Of} steps";
}
