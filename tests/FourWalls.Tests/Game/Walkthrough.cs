namespace FourWalls.Tests.Game;

/// <summary>One step of a stage's walkthrough, played through the real input path with its own checks.</summary>
public sealed record WalkStep(string Name, Action<HeadlessGame> Play)
{
    public override string ToString() => Name;
}
