using System.Collections.Concurrent;
using FourWalls.Platform;
using Microsoft.Xna.Framework.Graphics;

namespace FourWalls.Desktop;

/// <summary>The desktop's data for one sprite: its GPU texture, and the pixels on their way to it.</summary>
internal sealed class SpriteTexture
{
    public SpriteTexture(Sprite sprite, Pixels pixels)
    {
        File = sprite.File;
        IsVector = sprite.IsVector && sprite.Problem == null;
        Pending = pixels;
        Width = pixels.Width;
        Height = pixels.Height;
    }

    public string File { get; }
    public bool IsVector { get; }
    public Texture2D? Texture;
    /// <summary>Size of the texture (or of the pixels about to become it).</summary>
    public int Width, Height;
    /// <summary>Prepared on a loader thread, waiting for the upload.</summary>
    public Pixels? Pending;
    /// <summary>A sharper (or smaller) rendering being made on a worker.</summary>
    public Task<Pixels>? Rerender;
    public bool Released, RerenderFailed;
    // the largest size it was drawn at in the frame NeedFrame, in pixels of the whole texture
    public int NeedFrame = -1;
    public float NeedWidth, NeedHeight;
    public int SmallFrames;
}

/// <summary>Sprites for the desktop. <see cref="Prepare"/> runs on loader threads and renders SVG at the size a
/// full-screen wall is drawn in the current window (art pixels × picture height / 1080), or decodes PNG;
/// <see cref="Upload"/> makes the texture on the main loop. While drawing, a sprite shown much larger than its
/// texture (a zoom, a bigger window) or much smaller for a while is rendered again on a worker at the size it is
/// drawn, and the new texture replaces the old one when it is ready; the old one is drawn meanwhile.</summary>
internal sealed class DesktopGraphics : IGraphicsBackend, IDisposable
{
    public const int MaxSide = 4096;
    private const float GrowAt = 1.1f;
    private const float ShrinkAt = 0.5f;
    private const int ShrinkAfterFrames = 90;
    private const int SwapsPerFrame = 2;

    private readonly GraphicsDevice _device;
    private readonly List<SpriteTexture> _drawn = new(512);
    private readonly List<SpriteTexture> _rerendering = new(64);
    private readonly ConcurrentQueue<string> _notes = new();
    private volatile float _artScale = Screen.DesignHeight / 1080f;

    /// <param name="cacheFolder">where rendered pictures are kept between runs; null renders every time</param>
    public DesktopGraphics(GraphicsDevice device, TextRenderer text, string? cacheFolder)
    {
        _device = device;
        Text = text;
        if (cacheFolder != null)
            Cache = new PictureCache(cacheFolder, warn: note =>
            {
                Console.Error.WriteLine("warning: " + note);
                _notes.Enqueue(note); // the log is written on the main loop only
            });
    }

    public PictureCache? Cache { get; }

    public TextRenderer Text { get; }
    public DebugLog? Log { get; set; }
    /// <summary>Textures made while drawing (re-renders), for the frame statistics.</summary>
    public int Swaps { get; private set; }

    /// <summary>Follows the window: sprites prepared from now on are rendered for this picture size.</summary>
    public void SetScreen(Letterbox box)
    {
        if (!box.IsEmpty) _artScale = box.Height / 1080f;
        Text.SetScale(box.IsEmpty ? Text.Scale : box.Scale);
    }

    public void Prepare(Sprite sprite) => sprite.Texture = new SpriteTexture(sprite, sprite.Problem != null ? Placeholder() : Render(sprite, _artScale));

    private Pixels Render(Sprite sprite, float artScale)
    {
        if (Cache == null || !sprite.IsVector) return Rasterizer.ForSprite(sprite, artScale, MaxSide);
        var (w, h) = Rasterizer.FitSize(sprite.Size.X, sprite.Size.Y, artScale, MaxSide);
        return Cache.GetOrRender(sprite.File, w, h, () => Rasterizer.ForSprite(sprite, artScale, MaxSide));
    }

    /// <summary>What a missing or broken picture is drawn as, stretched to its place: a magenta and charcoal
    /// check with a light rim, which no art of the game looks like.</summary>
    private static Pixels Placeholder()
    {
        const int side = 64, cell = 16;
        var data = GC.AllocateUninitializedArray<byte>(side * side * 4, pinned: true);
        for (int y = 0; y < side; y++)
            for (int x = 0; x < side; x++)
            {
                bool rim = x < 2 || y < 2 || x >= side - 2 || y >= side - 2;
                bool magenta = (x / cell + y / cell) % 2 == 0;
                var (r, g, b) = rim ? (240, 240, 240) : magenta ? (230, 0, 200) : (40, 40, 48);
                int i = (y * side + x) * 4;
                data[i] = (byte)r; data[i + 1] = (byte)g; data[i + 2] = (byte)b; data[i + 3] = 255;
            }
        return new Pixels(data, side, side);
    }

    public void Upload(Sprite sprite)
    {
        if (sprite.Texture is not SpriteTexture t || t.Pending is not { } pixels || t.Released) return;
        t.Texture?.Dispose();
        t.Texture = MakeTexture(pixels);
        t.Pending = null;
    }

    public void Release(Sprite sprite)
    {
        if (sprite.Texture is not SpriteTexture t) return;
        t.Released = true;
        t.Texture?.Dispose();
        t.Texture = null;
        t.Pending = null;
    }

    public void PrepareText(string text, float fontSize) => Text.Prepare(text, fontSize);

    /// <summary>The texture to draw now; notes the size (whole-texture pixels) it is drawn at this frame.</summary>
    public Texture2D? Use(SpriteTexture t, float width, float height, int frame)
    {
        if (t.NeedFrame != frame)
        {
            t.NeedFrame = frame;
            t.NeedWidth = width;
            t.NeedHeight = height;
            _drawn.Add(t);
        }
        else
        {
            t.NeedWidth = Math.Max(t.NeedWidth, width);
            t.NeedHeight = Math.Max(t.NeedHeight, height);
        }
        return t.Texture;
    }

    /// <summary>After drawing: swaps in finished renderings and starts the ones this frame called for.</summary>
    public void EndFrame()
    {
        while (_notes.TryDequeue(out var note)) Log?.Write(note);
        int swaps = 0;
        for (int i = 0; i < _rerendering.Count; i++)
        {
            var t = _rerendering[i];
            var job = t.Rerender!;
            if (!job.IsCompleted) continue;
            if (job.IsCompletedSuccessfully && !t.Released)
            {
                if (swaps == SwapsPerFrame) continue; // the rest next frame: each upload stalls the pipeline
                var px = job.Result;
                t.Texture?.Dispose();
                t.Texture = MakeTexture(px);
                t.Width = px.Width;
                t.Height = px.Height;
                swaps++;
                Swaps++;
            }
            else if (job.IsFaulted)
            {
                t.RerenderFailed = true;
                Log?.Write("Could not render " + t.File + " again: " + job.Exception!.GetBaseException().Message);
            }
            t.Rerender = null;
            _rerendering.RemoveAt(i--);
        }
        for (int i = 0; i < _drawn.Count; i++) Consider(_drawn[i]);
        _drawn.Clear();
    }

    private void Consider(SpriteTexture t)
    {
        if (!t.IsVector || t.Released || t.RerenderFailed || t.Rerender != null || t.Texture == null) return;
        var (w, h) = Rasterizer.FitSize(t.NeedWidth, t.NeedHeight, 1f, MaxSide);
        if (w > t.Width * GrowAt || h > t.Height * GrowAt)
        {
            // never narrower than now on the other side: the same sprite may be drawn at another shape elsewhere
            t.SmallFrames = 0;
            Start(t, Math.Max(w, t.Width), Math.Max(h, t.Height));
        }
        else if (w < t.Width * ShrinkAt && h < t.Height * ShrinkAt)
        {
            // only once it has stayed small, so a shrinking tween does not render it at every size on the way
            if (++t.SmallFrames >= ShrinkAfterFrames) { t.SmallFrames = 0; Start(t, w, h); }
        }
        else t.SmallFrames = 0;
    }

    private void Start(SpriteTexture t, int width, int height)
    {
        var file = t.File;
        var cache = Cache;
        t.Rerender = Task.Run(() => cache != null ? cache.GetOrRender(file, width, height, () => Rasterizer.Svg(file, width, height)) : Rasterizer.Svg(file, width, height));
        _rerendering.Add(t);
    }

    private Texture2D MakeTexture(Pixels px)
    {
        var tex = new Texture2D(_device, px.Width, px.Height, false, SurfaceFormat.Color);
        tex.SetData(px.Data);
        return tex;
    }

    public void Dispose()
    {
        Text.Dispose();
        Cache?.Dispose();
    }
}
