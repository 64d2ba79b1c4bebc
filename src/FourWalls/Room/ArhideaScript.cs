namespace FourWalls.Room;

/// <summary>The three dials. For now it holds only its progress flag.</summary>
public sealed class ArhideaScript : Component
{
    /// <summary>The TV help has been seen; kept for the whole process.</summary>
    public static bool PickHelp;
}
