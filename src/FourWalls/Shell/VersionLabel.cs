namespace FourWalls.Shell;

/// <summary>Writes the game's version into the text label on its object, so a player can say which build they run.</summary>
public sealed class VersionLabel : Component
{
    protected override void Start()
    {
        if (GameObject.GetComponent<Text>() is { } label) label.Value = "v" + GameVersion.Current;
    }
}
