using System.Runtime.InteropServices;

namespace FourWalls.Desktop;

/// <summary>What the window needs from SDL beyond MonoGame: the game's own icon, and a message box that works
/// with no window or console (a game started by a double click has neither once it stops).</summary>
internal static unsafe class SdlWindow
{
    private const uint ErrorBox = 0x10;
    private const uint Rgba32 = 0x16762004; // SDL_PIXELFORMAT_ABGR8888: bytes R, G, B, A on little-endian machines
    public const int IconSide = 128;

    [DllImport("SDL2", CallingConvention = CallingConvention.Cdecl)]
    private static extern int SDL_ShowSimpleMessageBox(uint flags, [MarshalAs(UnmanagedType.LPUTF8Str)] string title,
        [MarshalAs(UnmanagedType.LPUTF8Str)] string message, IntPtr window);

    [DllImport("SDL2", CallingConvention = CallingConvention.Cdecl)]
    private static extern IntPtr SDL_CreateRGBSurfaceWithFormatFrom(void* pixels, int width, int height, int depth, int pitch, uint format);

    [DllImport("SDL2", CallingConvention = CallingConvention.Cdecl)]
    private static extern void SDL_SetWindowIcon(IntPtr window, IntPtr surface);

    [DllImport("SDL2", CallingConvention = CallingConvention.Cdecl)]
    private static extern void SDL_FreeSurface(IntPtr surface);

    /// <summary>Shows an error box and waits for the player to close it; false if SDL could not show one.</summary>
    public static bool ShowError(string title, string message)
    {
        try
        {
            SdlEventWatch.UseGameSdl();
            return SDL_ShowSimpleMessageBox(ErrorBox, title, message, IntPtr.Zero) == 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or InvalidOperationException)
        {
            return false; // no SDL at all: the message on the error stream is all there is
        }
    }

    /// <summary>The icon's pixels as the window takes them; safe on any thread.</summary>
    public static byte[] IconPixels(string svg, PictureCache? cache)
    {
        Pixels Render() => Rasterizer.Svg(svg, IconSide, IconSide);
        // from the picture cache when it has it: a later start then loads no renderer for it
        return Rasterizer.Unpremultiplied(cache != null ? cache.GetOrRender(svg, IconSide, IconSide, Render) : Render());
    }

    /// <summary>Gives the window the icon's pixels (from <see cref="IconPixels"/>), on the main thread; SDL keeps
    /// its own copy.</summary>
    public static void SetIcon(IntPtr window, byte[] rgba)
    {
        SdlEventWatch.UseGameSdl();
        fixed (byte* p = rgba)
        {
            IntPtr surface = SDL_CreateRGBSurfaceWithFormatFrom(p, IconSide, IconSide, 32, IconSide * 4, Rgba32);
            if (surface == IntPtr.Zero) throw new InvalidOperationException("SDL could not make a surface for the icon");
            SDL_SetWindowIcon(window, surface);
            SDL_FreeSurface(surface);
        }
    }
}
