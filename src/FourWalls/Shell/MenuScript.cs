using System.Collections;

namespace FourWalls.Shell;

/// <summary>The main menu: first screen, stage menu (each stage's card showing its saved run), the panel that
/// offers to continue a run or start again, rating panel, store links and the loading screen.</summary>
public sealed class MenuScript : Component, IContentCheck
{
    public const int RoomStage = 1, CarStage = 2;

    public GameObject? StageMenu;
    public GameObject? moreGamesPanel;
    public GameObject? StartButton;
    public GameObject? BackButton;
    public GameObject? RateTextPanel;
    public GameObject? loadingScreenObj;
    public Slider? slider;
    /// <summary>Continue or New game, for a stage whose run is in progress.</summary>
    public GameObject? RunPanel;
    public Text? RunPanelHeading;
    public Text? RunPanelBody;
    /// <summary>Asks before a run in progress is thrown away.</summary>
    public GameObject? ConfirmPanel;
    public Text? ConfirmBody;
    /// <summary>One line under the cards: a save that could not be used, or not wholly.</summary>
    public Text? SaveNotice;
    public List<StageCard> Cards = new();

    private int _chosen;

    [NotSaved] private AsyncOperation? async;

    protected override void Start() => ShowFirstScreen();

    public void StartGame()
    {
        PlaySound("button");
        StartButton?.SetActive(false);
        StageMenu?.SetActive(true);
        moreGamesPanel?.SetActive(false);
        BackButton?.SetActive(true);
        ShowRuns();
    }

    public void BackMenuButton()
    {
        PlaySound("back");
        ShowFirstScreen();
    }

    public void TreeStageButton()
    {
        PlaySound("button");
        RateTextPanel?.SetActive(true);
        BackButton?.SetActive(true);
        StartButton?.SetActive(false);
        StageMenu?.SetActive(false);
    }

    public void StartGameRoom() => ChooseStage(RoomStage);

    public void StartGameCar() => ChooseStage(CarStage);

    public void CheckContent(ContentCheck check)
    {
        check.RequireBuildIndex(nameof(StartGameRoom), RoomStage);
        check.RequireBuildIndex(nameof(StartGameCar), CarStage);
    }

    /// <summary>A stage's card: with a run in progress it offers Continue and New game, otherwise a new run
    /// starts at once.</summary>
    public void ChooseStage(int stage)
    {
        if (StageName(stage) is not { } name) { StartRun(stage, fresh: true); return; }
        var info = Scene.Services.Saves.Look(name);
        if (info.Problem != null) ShowRuns(); // the save was just found broken and moved aside: say so
        if (info.Status != RunStatus.InProgress) { StartRun(stage, fresh: true); return; }
        _chosen = stage;
        if (RunPanelHeading != null) RunPanelHeading.Value = CardOf(stage)?.Title ?? name;
        if (RunPanelBody != null) RunPanelBody.Value = $"Your run is saved: {StageCard.StepsText(info)}.";
        RunPanel?.SetActive(true);
    }

    /// <summary>Bound to ContinueButton: the chosen stage, exactly as it was left.</summary>
    public void ContinueRun()
    {
        if (_chosen == 0) return;
        RunPanel?.SetActive(false);
        StartRun(_chosen, fresh: false);
    }

    /// <summary>Bound to NewGameButton: asks first, the run in progress would be lost.</summary>
    public void NewGameRun()
    {
        if (_chosen == 0) return;
        if (ConfirmBody != null) ConfirmBody.Value = $"Your run in {CardOf(_chosen)?.Title ?? StageName(_chosen)} will be thrown away.";
        ConfirmPanel?.SetActive(true);
    }

    /// <summary>Bound to ConfirmNewGame.</summary>
    public void ConfirmNewGame()
    {
        if (_chosen == 0) return;
        if (StageName(_chosen) is { } name) Scene.Services.Saves.Discard(name);
        ConfirmPanel?.SetActive(false);
        RunPanel?.SetActive(false);
        StartRun(_chosen, fresh: true);
    }

    public void CancelNewGame() => ConfirmPanel?.SetActive(false);

    public void CloseRunPanel()
    {
        ConfirmPanel?.SetActive(false);
        RunPanel?.SetActive(false);
        _chosen = 0;
    }

    private void StartRun(int stage, bool fresh)
    {
        if (async != null) return;
        // the loading screen starts the stage's flags over; a continued run then gets its own back from the save
        if (!fresh && StageName(stage) is { } name) Scene.Services.Saves.ContinueNext(name);
        StartStage(stage);
    }

    /// <summary>The stage's scene name; null when the build list has no such stage (broken content, which the
    /// loading screen reports).</summary>
    private string? StageName(int stage)
    {
        var list = Scene.SceneManager.BuildList;
        return stage >= 0 && stage < list.Count ? list[stage] : null;
    }

    private StageCard? CardOf(int stage) => Cards.FirstOrDefault(c => c != null && c.Stage == stage);

    /// <summary>Each card shows its stage's saved run; problems with a save go into the one line below them.</summary>
    private void ShowRuns()
    {
        var saves = Scene.Services.Saves;
        var notice = saves.Notice;
        saves.Notice = null;
        foreach (var card in Cards)
        {
            if (card == null || StageName(card.Stage) is not { } name) continue;
            var info = saves.Look(name);
            card.Show(info);
            if (info.Problem != null)
                notice = $"The saved run in {card.Title} {info.Problem}{(info.KeptAs != null ? $"; it was kept as {info.KeptAs}" : "")}. Start a new game.";
        }
        if (SaveNotice != null) SaveNotice.Value = notice ?? "";
    }

    public void RateUsButton() => OpenLink("rateUrl");

    public void BrontleGameURL() => OpenLink("brontleUrl");

    public void TarvikGameURL() => OpenLink("tarvikUrl");

    private void StartStage(int index)
    {
        if (async == null) PlaySound("stage");
        StartCoroutine(LoadingScreen(index));
    }

    private void OpenLink(string setting)
    {
        PlaySound("button");
        Scene.Services.Links.Open(Scene.Services.Settings.GetString(setting));
    }

    /// <summary>Shows the loading screen and follows the stage's background load; the bar jumps to full
    /// in the frame the loaded stage is let in.</summary>
    public IEnumerator LoadingScreen(int Stage)
    {
        if (async != null) yield break; // a stage is already loading; the loading screen covers the buttons anyway
        ProgressFlags.ResetStage(Stage); // a stage started from the menu is a fresh run
        loadingScreenObj?.SetActive(true);
        async = Scene.SceneManager.LoadSceneAsync(Stage);
        async.AllowSceneActivation = false;
        while (!async.IsDone)
        {
            if (async.Error != null)
            {
                // the stage's content is broken: say so (the host shows the error) and give the menu back
                loadingScreenObj?.SetActive(false);
                async = null;
                yield break;
            }
            if (slider != null) slider.Value = async.Progress;
            // exactly 0.9, not "at least": the loader's own mark for "loaded, waiting to be let in"
            if (async.Progress == 0.9f)
            {
                if (slider != null) slider.Value = 1f;
                if (!async.AllowSceneActivation)
                {
                    PlaySound("loaded");
                    yield return null; // the full bar is drawn once before the stage replaces the menu
                }
                async.AllowSceneActivation = true;
            }
            yield return null;
        }
    }

    private void ShowFirstScreen()
    {
        CloseRunPanel();
        StageMenu?.SetActive(false);
        moreGamesPanel?.SetActive(true);
        StartButton?.SetActive(true);
        BackButton?.SetActive(false);
        RateTextPanel?.SetActive(false);
    }
}
