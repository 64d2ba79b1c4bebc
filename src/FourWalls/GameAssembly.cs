namespace FourWalls;

/// <summary>Handle on the game's own components, registered with the platform by the hosts.</summary>
public static class GameAssembly
{
    public static System.Reflection.Assembly Assembly => typeof(GameAssembly).Assembly;
}
