namespace FourWalls.Locks;

/// <summary>The computer's keypad. For now it holds only its progress flag.</summary>
public sealed class MacPassword : Component
{
    /// <summary>The computer's password lock has opened; kept for the whole process.</summary>
    public static bool Ready;
}
