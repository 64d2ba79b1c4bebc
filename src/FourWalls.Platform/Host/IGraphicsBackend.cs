namespace FourWalls.Platform;

/// <summary>What the host asks of a renderer. <see cref="Prepare"/> runs on loader threads (decode and
/// rasterise); <see cref="Upload"/> and <see cref="Release"/> run on the main loop.</summary>
public interface IGraphicsBackend
{
    void Prepare(Sprite sprite);
    void Upload(Sprite sprite);
    void Release(Sprite sprite);
    /// <summary>Measures text for layout while a scene loads, so glyphs are ready before its first frame.</summary>
    void PrepareText(string text, float fontSize, bool bold);
}

/// <summary>No pixels: used by tests and content checks.</summary>
public sealed class HeadlessGraphics : IGraphicsBackend
{
    public void Prepare(Sprite sprite) { }
    public void Upload(Sprite sprite) { }
    public void Release(Sprite sprite) { }
    public void PrepareText(string text, float fontSize, bool bold) { }
}
