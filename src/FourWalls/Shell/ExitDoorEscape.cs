using System.Collections;
using FourWalls.Items;
using FourWalls.View;

namespace FourWalls.Shell;

/// <summary>The room's exit door: tapped with its item selected, it takes the item, opens, puts the stage's
/// interface away and, a second later, shows the escape screen and asks for an advertisement.</summary>
public sealed class ExitDoorEscape : RoomItemTarget
{
    public const float EpilogDelay = 1f;

    public GameObject? GreatEscapeText;
    public GameObject? doorClosed;
    public GameObject? doorOpen;
    public GameObject? interfaceDising;
    public GameObject? blockFinal;
    public GameObject? blakWitheFon;
    public AdsManagerInGame? Ads;
    /// <summary>The help canvas, whose buttons go with the interface.</summary>
    public HelpScript? help;

    protected override void Prepare()
    {
        Hide(doorOpen);
        Show(doorClosed);
    }

    protected override void Matched(DisplayImage currentDisplay)
    {
        Log("Unlock");
        Consume();
        Show(doorOpen);
        Hide(doorClosed);
        Hide(interfaceDising);
        help?.HideButtons();
        Show(blockFinal);
        // The game is over: no press may reach the room any more. A tap on a close-up would switch the door's
        // wall group off, and the paused ending would leave the player on a screen without any buttons.
        Scene.Input.Blocked = true;
        StartCoroutine(Epilog());
    }

    public IEnumerator Epilog()
    {
        yield return new WaitForSeconds(EpilogDelay);
        Ads?.PlayADS();
        Show(blakWitheFon);
        Show(GreatEscapeText);
        PlaySound("escape");
    }
}
