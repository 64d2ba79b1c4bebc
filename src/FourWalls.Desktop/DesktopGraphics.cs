using System.Collections.Concurrent;
using FourWalls.Platform;
using Microsoft.Xna.Framework.Graphics;

namespace FourWalls.Desktop;

/// <summary>The desktop's data for one sprite: its GPU texture, and the pixels on their way to it.</summary>
internal sealed class SpriteTexture
{
    public SpriteTexture(Sprite sprite, int width, int height)
    {
        File = sprite.File;
        IsVector = sprite.IsVector && sprite.Problem == null;
        Width = width;
        Height = height;
    }

    public string File { get; }
    public bool IsVector { get; }
    public Texture2D? Texture;
    /// <summary>Size of the texture (or of the pixels about to become it).</summary>
    public int Width, Height;
    /// <summary>Prepared on a loader thread, waiting for the upload (without the picture cache).</summary>
    public Pixels? Pending;
    /// <summary>With the picture cache: the pixels packed, kept while the sprite lives, so the texture is made
    /// when it is first drawn and may be let go while unseen.</summary>
    public PackedPicture? Packed;
    /// <summary>A picture the cache did not have (a first start): rendered once, where it is first drawn or by the
    /// workers that render a scene's other pictures while it plays, whichever comes first.</summary>
    public Lazy<PackedPicture?>? Render;
    /// <summary>Whoever renders it keeps the pixels for the upload: it is wanted on screen now.</summary>
    public volatile bool WantPixels;
    /// <summary>A sharper (or smaller) rendering being made on a worker.</summary>
    public Task<Rendered>? Rerender;
    public bool Released, RerenderFailed, LoadFailed, Resident;
    // the largest size it was drawn at in the frame NeedFrame, in pixels of the whole texture
    public int NeedFrame = -1;
    public float NeedWidth, NeedHeight;
    public int SmallFrames;
    // the union of the parts of the texture drawn on screen in the frame NeedFrame, in fractions from the top left
    public float SeenLeft, SeenTop, SeenRight, SeenBottom;
    /// <summary>While the picture is drawn much larger than its texture and mostly off screen (a zoom): the part
    /// on screen rendered sharp at the size it is drawn, a screenful instead of the whole enlarged picture.</summary>
    public Texture2D? Detail;
    // where the detail lies in the picture rendered whole at DetailWidth x DetailHeight
    public int DetailX, DetailY, DetailWidth, DetailHeight;
    public int DetailUsed = -1;
    public Task<Rendered>? DetailJob;
    public int JobX, JobY, JobWidth, JobHeight;
    /// <summary>The part of <see cref="Texture"/> holding any pixel that is not fully transparent, in fractions
    /// from its top left: a fully transparent texel leaves what it is drawn over as it was.</summary>
    public float InkLeft, InkTop, InkRight = 1f, InkBottom = 1f;
    public long Bytes => Texture == null ? 0 : (long)Texture.Width * Texture.Height * 4;

    /// <summary>Notes the inked part of RGBA pixels, one texel larger on each side for smoothing.</summary>
    public void FindInk(byte[] data, int width, int height)
    {
        SetInk(InkScan.Of(data, width, height), height);
    }

    public void SetInk(in InkScan ink, int height)
    {
        if (ink.Top < 0)
        {
            (InkLeft, InkTop, InkRight, InkBottom) = (0f, 0f, 0f, 0f);
            return;
        }
        InkLeft = Math.Max(0, ink.Left - 1) / (float)ink.Width;
        InkRight = Math.Min(ink.Width, ink.Right + 2) / (float)ink.Width;
        InkTop = Math.Max(0, ink.Top - 1) / (float)height;
        InkBottom = Math.Min(height, ink.Bottom + 2) / (float)height;
    }

    public long DetailBytes => Detail == null ? 0 : (long)Detail.Width * Detail.Height * 4;
}

/// <summary>A picture rendered on a worker: packed, with the picture cache (unpacked into its texture on the main
/// loop, a band at a time), or its pixels.</summary>
internal readonly record struct Rendered(PackedPicture? Packed, Pixels? Pixels);

/// <summary>Finds the inked rows and columns of RGBA pixels (any texel not fully transparent), band of rows by band
/// of rows, top to bottom. Each row is read only as far as the widest inked part found so far, and an inked
/// row only to its first texel with ink.</summary>
internal struct InkScan
{
    public InkScan(int width) => (Width, Left) = (width, width);

    /// <summary>The inked part of whole pixels.</summary>
    public static InkScan Of(byte[] data, int width, int height)
    {
        var ink = new InkScan(width);
        ink.Add(data, 0, height);
        return ink;
    }

    public readonly int Width;
    public int Top = -1, Bottom = -1, Left, Right = -1;

    /// <summary>Rows <paramref name="firstRow"/> on, <paramref name="rows"/> of them, from the start of <paramref name="data"/>.</summary>
    public void Add(byte[] data, int firstRow, int rows)
    {
        int stride = Width * 4;
        for (int r = 0; r < rows; r++)
        {
            int row = r * stride + 3;
            bool inked = false;
            for (int x = 0; x < Left; x++)
                if (data[row + x * 4] != 0) { Left = x; inked = true; break; }
            if (!inked && Left == Width) continue; // read whole: no ink
            for (int x = Width - 1; x > Right; x--)
                if (data[row + x * 4] != 0) { Right = x; inked = true; break; }
            for (int x = Left; !inked && x <= Right; x++)
                inked = data[row + x * 4] != 0;
            if (!inked) continue;
            if (Top < 0) Top = firstRow + r;
            Bottom = firstRow + r;
        }
    }
}

/// <summary>Sprites for the desktop. <see cref="Prepare"/> runs on loader threads and renders SVG at the size a
/// full-screen wall is drawn in the current window (art pixels × picture height / 1080), or decodes PNG;
/// <see cref="Upload"/> makes the texture on the main loop. With the picture cache on, a picture is not kept in
/// memory until it is drawn: its texture is made from the cache the first time it is drawn, and textures left
/// undrawn longest are let go when the textures together pass a budget of a few screens. While drawing, a sprite shown much larger than its
/// texture (a zoom, a bigger window) or much smaller for a while is rendered again on a worker at the size it is
/// drawn, and the new texture replaces the old one when it is ready; the old one is drawn meanwhile.</summary>
internal sealed class DesktopGraphics : IGraphicsBackend, IDisposable
{
    public const int MaxSide = 4096;
    private const float GrowAt = 1.1f;
    private const float ShrinkAt = 0.5f;
    // drawings within this share of each other's area count as one size
    private const float SameSize = 0.96f;
    private const int ShrinkAfterFrames = 90;
    private const int SwapsPerFrame = 2;
    // a picture grown with at most this share of it on screen gets only that part rendered sharp
    private const float DetailShare = 0.5f;
    private const float DetailMargin = 0.02f;
    // the whole picture a detail is cut from may be larger than a texture can be
    private const int MaxDetailWhole = 4 * MaxSide;
    // full screens of pictures kept as textures: a wall with its pieces and the HUD, a close-up, a wall or two
    // besides (a wall let go is unpacked again when turned to, a few milliseconds; six held 4 MB more at the peak)
    private const int BudgetScreens = 5;

    private readonly GraphicsDevice _device;
    private readonly List<SpriteTexture> _drawn = new(512);
    private readonly List<SpriteTexture> _rerendering = new(64);
    private readonly List<SpriteTexture> _detailing = new(16);
    private readonly List<SpriteTexture> _resident = new(512);
    private readonly List<SpriteTexture> _missing = new(64);
    private const int MaxScratch = 16 << 20;
    // a band of rows on its way from a packed picture to its texture
    private const int BandBytes = 256 << 10;
    private byte[] _band = Array.Empty<byte>();
    private long _droppedSinceTrim;
    private const long TrimAfterBytes = 8 << 20;
    private bool _firstFrame = true, _sceneFirstFrame = true;
    private readonly ConcurrentBag<byte[]> _renderBuffers = new();
    // what a first start has not rendered yet, for the workers that render while a scene plays
    private readonly ConcurrentQueue<SpriteTexture> _unrendered = new();
    // Two renderers while a scene plays: a stage's first frame now holds only its first wall, so the other walls'
    // pieces come from them, and with one a turn made in the first second waited 40-60 ms for its pictures
    // (two: about 20 ms), for the same peak.
    private const int RenderersWhilePlaying = 2;
    private int _renderingWhilePlaying;
    // A first start renders a stage's first pictures on up to four cores (a large one in bands on more): each
    // renderer holds its document, its buffer and its packing, and on every core at once they were about 20 MB
    // more peak for no faster a load (seven: 5 MB more than four, for the same load). Pictures read from the
    // cache are not held back.
    private static readonly int RenderersAtOnce = Math.Clamp(Environment.ProcessorCount / 2, 2, 4);
    private readonly SemaphoreSlim _renders = new(RenderersAtOnce, RenderersAtOnce);
    private volatile int _screenBytes = 1280 * 720 * 4;
    private readonly ConcurrentQueue<string> _notes = new();
    private volatile float _artScale = Screen.DesignHeight / 1080f;
    private long _budget = BudgetScreens * 1280L * 720 * 4;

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
    /// <summary>Bytes of all live textures.</summary>
    public long TextureBytes { get; private set; }

    /// <summary>Follows the window: sprites prepared from now on are rendered for this picture size.</summary>
    public void SetScreen(Letterbox box)
    {
        if (!box.IsEmpty)
        {
            _artScale = box.Height / 1080f;
            _screenBytes = box.Width * box.Height * 4;
            _budget = BudgetScreens * (long)_screenBytes;
        }
        Text.SetScale(box.IsEmpty ? Text.Scale : box.Scale);
    }

    public void Prepare(Sprite sprite)
    {
        float scale = _artScale;
        if (Cache == null || !sprite.IsVector || sprite.Problem != null)
        {
            var px = sprite.Problem != null ? Placeholder() : Rasterizer.ForSprite(sprite, scale, MaxSide);
            sprite.Texture = new SpriteTexture(sprite, px.Width, px.Height) { Pending = px };
            return;
        }
        var (w, h) = Rasterizer.FitSize(sprite.Size.X, sprite.Size.Y, scale, MaxSide);
        if (Cache.TryRead(sprite.File, w, h) is { } packed)
        {
            sprite.Texture = new SpriteTexture(sprite, packed.Width, packed.Height) { Packed = packed };
            return;
        }
        // A first start: the scene goes live without it. What its first frame shows is rendered then, side by
        // side; the rest by a few workers while the scene plays, or where it is first drawn if that comes sooner.
        var t = new SpriteTexture(sprite, w, h);
        t.Render = new Lazy<PackedPicture?>(() => RenderNow(t, sprite, scale), LazyThreadSafetyMode.ExecutionAndPublication);
        sprite.Texture = t;
        _unrendered.Enqueue(t);
    }

    // Renders a picture the cache lacked and stores it; the pixels are kept for the upload when it is wanted on
    // screen, else rendered into a pooled buffer and only the packed picture kept. A picture that cannot be
    // rendered is named in the log and drawn as the placeholder.
    private PackedPicture? RenderNow(SpriteTexture t, Sprite sprite, float scale)
    {
        if (t.Released) return null;
        bool keep = t.WantPixels;
        byte[]? buffer = null;
        try
        {
            Pixels px;
            _renders.Wait();
            try { px = Rasterizer.ForSprite(sprite, scale, MaxSide, keep ? null : buffer = RenderBuffer(t.Width * t.Height * 4)); }
            finally { _renders.Release(); }
            var packed = Cache!.Store(t.File, px);
            if (keep) t.Pending = px;
            if (!t.Released) t.Packed = packed;
            CollectGarbage();
            return packed;
        }
        catch (ContentException e)
        {
            t.Pending = Placeholder();
            _notes.Enqueue("Content error: " + e.Message);
            return null;
        }
        finally
        {
            if (buffer != null) _renderBuffers.Add(buffer);
        }
    }

    private void RenderTheRest()
    {
        if (_unrendered.IsEmpty || Interlocked.CompareExchange(ref _renderingWhilePlaying, RenderersWhilePlaying, 0) != 0) return;
        for (int i = 0; i < RenderersWhilePlaying; i++)
            Task.Run(() =>
            {
                try
                {
                    while (_unrendered.TryDequeue(out var t))
                        if (!t.Released && t.Packed == null) _ = t.Render?.Value;
                }
                finally
                {
                    // the last one out lets the pooled buffers go: a screenful each
                    if (Interlocked.Decrement(ref _renderingWhilePlaying) == 0)
                    {
                        _renderBuffers.Clear();
                        CollectGarbage(now: true);
                        NativeHeap.Trim(); // what the renderers freed in the C heaps
                    }
                }
            });
    }

    // Reading a picture's document leaves several megabytes of garbage, and it is read over long enough to be
    // promoted on the way, and a picture rendered whole is garbage once uploaded: with nothing else allocating
    // while a scene plays, a stage's worth stayed in the oldest generation (some 50 MB over the car's first
    // start). A background collection once 8 MB have been allocated since the last frees it while play goes on
    // (after every 32 MB: 5 MB more at the peak); `now` starts one whatever was allocated.
    private long _allocatedAtCollect;
    private const long GarbageBetweenCollections = 8 << 20;

    private void CollectGarbage(bool now = false)
    {
        long allocated = GC.GetTotalAllocatedBytes();
        if (!now && allocated - Interlocked.Read(ref _allocatedAtCollect) < GarbageBetweenCollections) return;
        Interlocked.Exchange(ref _allocatedAtCollect, allocated);
        GC.Collect(2, GCCollectionMode.Forced, blocking: false);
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

    private byte[]? RenderBuffer(int size)
    {
        if (size > MaxScratch) return null;
        if (_renderBuffers.TryTake(out var b) && b.Length >= size) return b;
        return GC.AllocateUninitializedArray<byte>(Math.Max(size, _screenBytes));
    }

    /// <summary>A scene has gone live: its loading is over, so the loaders' buffers go.</summary>
    public void SceneLoaded()
    {
        _sceneFirstFrame = true;
        _renderBuffers.Clear();
        SkiaSharp.SKGraphics.PurgeAllCaches(); // what the renderer kept for pictures already drawn
    }

    public void Upload(Sprite sprite)
    {
        // cached pictures wait until they are drawn: a scene shows a few of its hundreds at first
        if (sprite.Texture is SpriteTexture { Packed: null, Render: null } t) Load(t);
    }

    public void Release(Sprite sprite)
    {
        if (sprite.Texture is not SpriteTexture t) return;
        t.Released = true;
        Drop(t);
        t.Pending = null;
        t.Packed = null;
    }

    public void PrepareText(string text, float fontSize, bool bold) => Text.Prepare(text, fontSize, bold);

    /// <summary>The texture to draw now; notes the size (whole-texture pixels) it is drawn at this frame and the
    /// part of it that is on screen (fractions from the top left).</summary>
    public Texture2D? Use(SpriteTexture t, float width, float height, int frame, in RectF seen)
    {
        if (t.Texture == null) Load(t);
        if (t.NeedFrame != frame)
        {
            t.NeedFrame = frame;
            t.NeedWidth = width;
            t.NeedHeight = height;
            (t.SeenLeft, t.SeenTop, t.SeenRight, t.SeenBottom) = (seen.X, seen.Y, seen.X + seen.Width, seen.Y + seen.Height);
            _drawn.Add(t);
        }
        else if (width * height > t.NeedWidth * t.NeedHeight * SameSize)
        {
            // the part seen is that of the largest drawing: a zoom's picture also drawn whole beneath a crossfade
            // needs its zoomed part sharp, and the whole only at the size it already has
            bool larger = width * height > t.NeedWidth * t.NeedHeight / SameSize;
            t.NeedWidth = Math.Max(t.NeedWidth, width);
            t.NeedHeight = Math.Max(t.NeedHeight, height);
            if (larger) (t.SeenLeft, t.SeenTop, t.SeenRight, t.SeenBottom) = (seen.X, seen.Y, seen.X + seen.Width, seen.Y + seen.Height);
            else
            {
                t.SeenLeft = Math.Min(t.SeenLeft, seen.X);
                t.SeenTop = Math.Min(t.SeenTop, seen.Y);
                t.SeenRight = Math.Max(t.SeenRight, seen.X + seen.Width);
                t.SeenBottom = Math.Max(t.SeenBottom, seen.Y + seen.Height);
            }
        }
        return t.Texture;
    }

    /// <summary>The sharp part to draw instead of the texture, when there is one for this size that holds all
    /// of <paramref name="seen"/>; it then counts as used this frame.</summary>
    public Texture2D? DetailFor(SpriteTexture t, float width, float height, in RectF seen, int frame)
    {
        if (t.Detail is not { } d || MathF.Abs(width / t.DetailWidth - 1f) > 0.02f || MathF.Abs(height / t.DetailHeight - 1f) > 0.02f) return null;
        float left = seen.X * t.DetailWidth, top = seen.Y * t.DetailHeight;
        float right = (seen.X + seen.Width) * t.DetailWidth, bottom = (seen.Y + seen.Height) * t.DetailHeight;
        if (left < t.DetailX - 0.5f || top < t.DetailY - 0.5f || right > t.DetailX + d.Width + 0.5f || bottom > t.DetailY + d.Height + 0.5f) return null;
        t.DetailUsed = frame;
        return d;
    }

    /// <summary>After drawing: swaps in finished renderings and starts the ones this frame called for.</summary>
    public void EndFrame()
    {
        while (_notes.TryDequeue(out var note)) Log?.Write(note);
        int swaps = 0;
        TakeFinished(_rerendering, detail: false, ref swaps);
        TakeFinished(_detailing, detail: true, ref swaps);
        for (int i = 0; i < _drawn.Count; i++) Consider(_drawn[i]);
        _drawn.Clear();
        while (TextureBytes > _budget && LeastRecentlyDrawn() is { } unseen)
        {
            _droppedSinceTrim += unseen.Bytes;
            Drop(unseen);
        }
        // The driver's copies of small pictures let go lie in the C heap, which keeps their memory until asked
        // to trim; a few screens' worth is worth the trim's millisecond, in the frame after a change of view.
        if (_droppedSinceTrim >= TrimAfterBytes)
        {
            _droppedSinceTrim = 0;
            NativeHeap.Trim();
        }
    }

    // Swaps in the renderings of one list that have finished, within the frame's swaps in all: each upload
    // stalls the pipeline, so the rest wait for the next frame.
    private void TakeFinished(List<SpriteTexture> jobs, bool detail, ref int swaps)
    {
        for (int i = 0; i < jobs.Count; i++)
        {
            var t = jobs[i];
            var job = (detail ? t.DetailJob : t.Rerender)!;
            if (!job.IsCompleted) continue;
            if (job.IsCompletedSuccessfully && !t.Released && (!detail || t.Texture != null))
            {
                if (swaps == SwapsPerFrame) continue;
                // a damaged entry is gone once found: the job starts again and renders
                if (Made(job.Result) is { } made)
                {
                    if (detail) SwapInDetail(t, made.Texture);
                    else
                    {
                        Drop(t);
                        t.SetInk(made.Ink, made.Texture.Height);
                        Adopt(t, made.Texture);
                    }
                }
                swaps++;
                Swaps++;
            }
            else if (job.IsFaulted)
            {
                t.RerenderFailed = true;
                Log?.Write($"Could not render {(detail ? "part of " + t.File : t.File + " again")}: {job.Exception!.GetBaseException().Message}");
            }
            if (detail) t.DetailJob = null;
            else t.Rerender = null;
            jobs.RemoveAt(i--);
        }
    }

    private void SwapInDetail(SpriteTexture t, Texture2D tex)
    {
        DropDetail(t);
        (t.Detail, t.DetailX, t.DetailY, t.DetailWidth, t.DetailHeight) = (tex, t.JobX, t.JobY, t.JobWidth, t.JobHeight);
        t.DetailUsed = t.NeedFrame; // not yet drawn: kept for the next frame
        TextureBytes += t.DetailBytes;
    }

    // The texture of a finished rendering; null when its packed picture turned out damaged.
    private (Texture2D Texture, InkScan Ink)? Made(Rendered r)
    {
        if (r.Packed is { } packed) return Cache is { } cache ? Unbanded(packed, cache) : null;
        var px = r.Pixels!;
        var made = (Whole(px.Data, px.Width, px.Height), InkScan.Of(px.Data, px.Width, px.Height));
        CollectGarbage(); // the pixels are garbage now
        return made;
    }

    /// <summary>Before drawing: the pictures this frame shows that a first start has not rendered yet are rendered
    /// side by side, and the textures the run's first frame lacks are unpacked side by side on workers, then made:
    /// a start waits for that frame. Every other picture is made where it is first drawn, through one small
    /// buffer: a stage's first frame unpacked side by side left a few screens of pixels as garbage at the moment
    /// both scenes' memory was highest, for some twenty milliseconds of its load. From a scene's first frame on,
    /// its other pictures not rendered yet are rendered by a few workers while it plays.</summary>
    public void LoadMissing(DrawList list)
    {
        _missing.Clear();
        bool unrendered = false;
        foreach (ref readonly var d in list.Items)
            if (d.Kind != DrawKind.Text && d.Sprite?.Texture is SpriteTexture { Texture: null, Released: false, LoadFailed: false } t
                && (t.Packed != null ? _firstFrame : t.Render != null) && !_missing.Contains(t))
            {
                _missing.Add(t);
                unrendered |= t.Packed == null;
            }
        if (Cache is { } cache && _missing.Count > 0)
        {
            if (unrendered) RenderMissing();
            if (_firstFrame) MakeAll(_missing, cache);
        }
        _missing.Clear();
        if (!_sceneFirstFrame) return;
        _sceneFirstFrame = _firstFrame = false;
        RenderTheRest();
        // the first pictures, garbage now: freed while they are looked at (once nothing on this thread's stack
        // holds them, or the collection would keep them)
        CollectGarbage(now: true);
    }

    // A first start: the pictures this frame shows that are not rendered yet, rendered side by side.
    private void RenderMissing()
    {
        foreach (var t in _missing)
            if (t.Packed == null) t.WantPixels = true;
        Parallel.ForEach(_missing, t => { if (t.Packed == null) _ = t.Render?.Value; });
        for (int i = _missing.Count - 1; i >= 0; i--)
            if (_missing[i].Pending != null) _missing.RemoveAt(i); // made from their pixels where they are drawn
    }

    private void MakeAll(List<SpriteTexture> textures, PictureCache cache)
    {
        var unpacked = new (Pixels? Pixels, InkScan Ink)[textures.Count];
        Parallel.For(0, textures.Count, i =>
        {
            if (cache.Unpack(textures[i].Packed!) is not { } px) return; // damaged: dealt with where it is drawn
            unpacked[i] = (px, InkScan.Of(px.Data, px.Width, px.Height));
        });
        for (int i = 0; i < unpacked.Length; i++)
            if (unpacked[i] is ({ } px, var ink))
            {
                textures[i].SetInk(ink, px.Height);
                Adopt(textures[i], Whole(px.Data, px.Width, px.Height));
            }
    }

    /// <summary>Makes the texture from the pixels waiting for it, or from its packed picture.</summary>
    private void Load(SpriteTexture t)
    {
        if (t.Released || t.LoadFailed) return;
        if (t.Packed == null && t.Render is { } render)
        {
            // not rendered yet, or being rendered by a worker: this frame waits for it
            t.WantPixels = true;
            _ = render.Value;
        }
        if (Interlocked.Exchange(ref t.Pending, null) is { } pending)
        {
            Keep(t, pending.Data, pending.Width, pending.Height);
            return;
        }
        if (t.Packed is not { } packed || Cache == null) return;
        if (Unbanded(packed, Cache) is { } made)
        {
            t.SetInk(made.Ink, packed.Height);
            Adopt(t, made.Texture);
            return;
        }
        // damaged on disk (the cache has said so): render it here, once, and replace the entry
        var (file, w, h) = (t.File, packed.Width, packed.Height);
        try
        {
            var fresh = Rasterizer.Svg(file, w, h);
            t.Packed = Cache.Store(file, fresh);
            Keep(t, fresh.Data, w, h);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            t.LoadFailed = true;
            Log?.Write("Could not render " + file + ": " + e.Message);
        }
    }

    // Unpacks the picture into a texture a band of rows at a time through one small buffer: showing a picture
    // leaves none of its pixels behind, where a whole picture's worth, garbage once uploaded, piled up over a
    // stage's close-ups until a collection. Null, the texture let go, when its checksum does not hold.
    private (Texture2D Texture, InkScan Ink)? Unbanded(PackedPicture packed, PictureCache cache)
    {
        int rowBytes = packed.Width * 4;
        int rows = Math.Max(1, BandBytes / rowBytes);
        if (_band.Length < rows * rowBytes) _band = new byte[rows * rowBytes];
        var tex = new Texture2D(_device, packed.Width, packed.Height, false, SurfaceFormat.Color);
        var ink = new InkScan(packed.Width);
        var band = _band;
        bool sound = cache.Unpack(packed, band, (y, n) =>
        {
            tex.SetData(0, new Microsoft.Xna.Framework.Rectangle(0, y, packed.Width, n), band, 0, n * rowBytes);
            ink.Add(band, y, n);
        });
        if (sound) return (tex, ink);
        tex.Dispose();
        return null;
    }

    private void Keep(SpriteTexture t, byte[] data, int width, int height)
    {
        var tex = Whole(data, width, height);
        t.FindInk(data, width, height);
        Adopt(t, tex);
    }

    // a texture of whole pixels (the buffer may be a larger one)
    private Texture2D Whole(byte[] data, int width, int height)
    {
        var tex = new Texture2D(_device, width, height, false, SurfaceFormat.Color);
        tex.SetData(data, 0, width * height * 4);
        return tex;
    }

    private void Adopt(SpriteTexture t, Texture2D tex)
    {
        t.Texture = tex;
        t.Width = tex.Width;
        t.Height = tex.Height;
        TextureBytes += t.Bytes;
        if (!t.Resident)
        {
            t.Resident = true;
            _resident.Add(t);
        }
    }

    private void DropDetail(SpriteTexture t)
    {
        if (t.Detail == null) return;
        TextureBytes -= t.DetailBytes;
        t.Detail.Dispose();
        t.Detail = null;
    }

    private void Drop(SpriteTexture t)
    {
        DropDetail(t);
        if (t.Texture == null) return;
        TextureBytes -= t.Bytes;
        t.Texture.Dispose();
        t.Texture = null;
        if (t.Resident)
        {
            t.Resident = false;
            _resident.Remove(t);
        }
    }

    // A cached texture not drawn in the last frame, drawn longest ago: null when every other is needed now.
    private SpriteTexture? LeastRecentlyDrawn()
    {
        SpriteTexture? oldest = null;
        int last = int.MinValue;
        foreach (var t in _resident) last = Math.Max(last, t.NeedFrame);
        foreach (var t in _resident)
            if (t.Packed != null && t.Rerender == null && t.NeedFrame < last && (oldest == null || t.NeedFrame < oldest.NeedFrame)) oldest = t;
        return oldest;
    }

    private void Consider(SpriteTexture t)
    {
        // a detail not drawn this frame (the zoom is over) goes at once: it is a screenful of texture
        if (t.Detail != null && t.DetailUsed != t.NeedFrame) DropDetail(t);
        if (!t.IsVector || t.Released || t.RerenderFailed || t.Rerender != null || t.DetailJob != null || t.Texture == null) return;
        var (w, h) = Rasterizer.FitSize(t.NeedWidth, t.NeedHeight, 1f, MaxSide);
        if (w > t.Width * GrowAt || h > t.Height * GrowAt)
        {
            if ((t.SeenRight - t.SeenLeft) * (t.SeenBottom - t.SeenTop) <= DetailShare)
            {
                if (t.DetailUsed != t.NeedFrame) StartDetail(t);
                return;
            }
            // never narrower than now on the other side: the same sprite may be drawn at another shape elsewhere
            t.SmallFrames = 0;
            Start(t, Math.Max(w, t.Width), Math.Max(h, t.Height));
        }
        else if (t.Packed is { } packed && t.Width > packed.Width && w <= packed.Width * GrowAt && h <= packed.Height * GrowAt)
        {
            // grown for a zoom, drawn at its own size again: the packed picture is that size, nothing to render
            if (++t.SmallFrames >= ShrinkAfterFrames) { t.SmallFrames = 0; Drop(t); }
        }
        else if (w < t.Width * ShrinkAt && h < t.Height * ShrinkAt)
        {
            // only once it has stayed small, so a shrinking tween does not render it at every size on the way
            if (++t.SmallFrames >= ShrinkAfterFrames) { t.SmallFrames = 0; Start(t, w, h); }
        }
        else t.SmallFrames = 0;
    }

    // Renders the part on screen, with a little margin, at the size the whole picture is drawn.
    private void StartDetail(SpriteTexture t)
    {
        var (w, h) = Rasterizer.FitSize(t.NeedWidth, t.NeedHeight, 1f, MaxDetailWhole);
        int x0 = Math.Clamp((int)MathF.Floor((t.SeenLeft - DetailMargin) * w), 0, w - 1);
        int y0 = Math.Clamp((int)MathF.Floor((t.SeenTop - DetailMargin) * h), 0, h - 1);
        int x1 = Math.Clamp((int)MathF.Ceiling((t.SeenRight + DetailMargin) * w), x0 + 1, w);
        int y1 = Math.Clamp((int)MathF.Ceiling((t.SeenBottom + DetailMargin) * h), y0 + 1, h);
        if (x1 - x0 > MaxSide || y1 - y0 > MaxSide) return;
        (t.JobX, t.JobY, t.JobWidth, t.JobHeight) = (x0, y0, w, h);
        var file = t.File;
        var cache = Cache;
        string part = $"{x0},{y0}/{w}x{h}";
        t.DetailJob = OnWorker(file, x1 - x0, y1 - y0, () => Rasterizer.SvgPart(file, w, h, x0, y0, x1 - x0, y1 - y0), part);
        _detailing.Add(t);
    }

    private void Start(SpriteTexture t, int width, int height)
    {
        var file = t.File;
        t.Rerender = OnWorker(file, width, height, () => Rasterizer.Svg(file, width, height));
        _rerendering.Add(t);
    }

    // A rendering on a worker: through the picture cache when there is one (read, or rendered and stored).
    private Task<Rendered> OnWorker(string file, int width, int height, Func<Pixels> render, string part = "")
    {
        var cache = Cache;
        Pixels Render()
        {
            var px = render();
            CollectGarbage();
            return px;
        }
        return Task.Run(() => cache != null ? new Rendered(cache.GetPacked(file, width, height, Render, part), null) : new Rendered(null, Render()));
    }

    public void Dispose()
    {
        Text.Dispose();
        FinishRendering(TimeSpan.FromSeconds(2));
        Cache?.Dispose();
    }

    // A game that quits soon after a first start renders what its scenes still lack, for a short while and on
    // all the renderers, so that the next start reads every picture.
    private void FinishRendering(TimeSpan within)
    {
        if (_unrendered.IsEmpty) return;
        var until = DateTime.UtcNow + within;
        var options = new ParallelOptions { MaxDegreeOfParallelism = RenderersAtOnce };
        Parallel.ForEach(Partitioner.Create(Remaining(), EnumerablePartitionerOptions.NoBuffering), options, (t, state) =>
        {
            if (DateTime.UtcNow > until) state.Stop();
            else if (!t.Released && t.Packed == null) _ = t.Render?.Value;
        });

        IEnumerable<SpriteTexture> Remaining()
        {
            while (_unrendered.TryDequeue(out var t)) yield return t;
        }
    }
}
