namespace FourWalls.Shell;

/// <summary>The car's door handle, once fitted: opens the exit panel.</summary>
public sealed class P2ExitCar : Component
{
    public GameObject? exitPanel;
    public AdsManagerInGame? ads;

    protected override void Start() => exitPanel?.SetActive(false);

    public void ExitButton()
    {
        PlaySound("open");
        ads?.PlayADS();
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
