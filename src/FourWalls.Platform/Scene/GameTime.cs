namespace FourWalls.Platform;

/// <summary>Game time of the running host.</summary>
public sealed class GameTime
{
    public const float FixedDeltaTime = 0.02f;
    public float DeltaTime { get; internal set; }
    public double TimeAsDouble { get; internal set; }
    public float Time => (float)TimeAsDouble;
    public long FrameCount { get; internal set; }
    /// <summary>True while fixed steps run.</summary>
    public bool InFixedStep { get; internal set; }
}
