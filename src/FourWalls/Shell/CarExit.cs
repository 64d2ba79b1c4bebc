namespace FourWalls.Shell;

/// <summary>The car's door handle, once fitted: opens the exit panel, whose only way is back to the menu, and
/// requests the advertisement for that way (over the panel or the menu, whichever it loads over).</summary>
public sealed class P2ExitCar : Component
{
    public GameObject? exitPanel;
    public AdsManagerInGame? ads;

    protected override void Start() => exitPanel?.SetActive(false);

    public void ExitButton()
    {
        PlaySound("open");
        ads?.PlayADSOnLeaving();
        exitPanel?.SetActive(true);
    }
}

/// <summary>The exit panel's way back to the menu; it requests no advertisement.</summary>
public sealed class P2ExitGame : Component
{
    public void ExitGameButton()
    {
        PlaySound("button");
        Scene.SceneManager.LoadScene(HelpScript.MenuScene);
    }
}
