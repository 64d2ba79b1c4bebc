using FourWalls.Hints;

namespace FourWalls.Shell;

/// <summary>The help button's panel: how to play, the walkthrough video and the way back to the menu.</summary>
public sealed class HelpScript : Component
{
    public const string MenuScene = "Menu";

    public GameObject? HelpPanel;
    /// <summary>The HUD's hint button, shown only where the stage has hints.</summary>
    public GameObject? HintBulb;
    public AdsManagerInGame? Ads;

    private HintBook? _hints;

    protected override void Start()
    {
        HelpPanel?.SetActive(false);
        _hints = Scene.FindObjectOfType<HintBook>();
        HintBulb?.SetActive(_hints != null);
    }

    public void OpenHelpPanel() => ShowPanel(true);

    /// <summary>Takes the help canvas's buttons (help, hint) off the screen with the rest of the interface, once
    /// the stage is over; the panel and the way back to the menu stay.</summary>
    public void HideButtons()
    {
        foreach (var child in GameObject.Children)
            if (child != HelpPanel) child.SetActive(false);
    }

    /// <summary>The panel's Hint button and the HUD's: the panel (if up) gives way to the stage's hint card.</summary>
    public void ShowHint()
    {
        ShowPanel(false);
        _hints?.ShowHint();
    }

    public void CloseHelpPanel() => ShowPanel(false);

    /// <summary>Leaves for the menu in the same press; the advertisement is not waited for, it shows over the menu.</summary>
    public void ExitGame()
    {
        PlaySound("button");
        Ads?.PlayADSOnLeaving();
        Scene.SceneManager.LoadScene(MenuScene);
    }

    /// <summary>Opens the walkthrough video in the browser; the panel is closed for when the player comes back.</summary>
    public void ApplySeeHelpVideo()
    {
        PlaySound("button");
        Ads?.PlayADS();
        ShowPanel(false);
        Scene.Services.Links.Open(Scene.Services.Settings.GetString("walkthroughUrl"));
    }

    /// <summary>While the panel is up the room beneath sees no presses: taps on the world are dispatched whether
    /// or not they land on a widget, and the panel's buttons lie over the walls' tappable things.</summary>
    private void ShowPanel(bool shown)
    {
        if (HelpPanel == null) return;
        if (HelpPanel.ActiveSelf != shown) PlaySound(shown ? "open" : "close");
        HelpPanel.SetActive(shown);
        Scene.Input.Blocked = shown;
    }
}
