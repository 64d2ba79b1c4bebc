using System.Collections;

namespace FourWalls.Shell;

/// <summary>The main menu: first screen, stage menu, rating panel, store links and the loading screen.</summary>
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

    private AsyncOperation? async;

    protected override void Start() => ShowFirstScreen();

    public void StartGame()
    {
        PlaySound("button");
        StartButton?.SetActive(false);
        StageMenu?.SetActive(true);
        moreGamesPanel?.SetActive(false);
        BackButton?.SetActive(true);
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

    public void StartGameRoom() => StartStage(RoomStage);

    public void StartGameCar() => StartStage(CarStage);

    public void CheckContent(ContentCheck check)
    {
        check.RequireBuildIndex(nameof(StartGameRoom), RoomStage);
        check.RequireBuildIndex(nameof(StartGameCar), CarStage);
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
        StageMenu?.SetActive(false);
        moreGamesPanel?.SetActive(true);
        StartButton?.SetActive(true);
        BackButton?.SetActive(false);
        RateTextPanel?.SetActive(false);
    }
}
