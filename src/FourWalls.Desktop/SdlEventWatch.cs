using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using FourWalls.Platform;

namespace FourWalls.Desktop;

/// <summary>Pointer input straight from SDL's event stream. Polling the mouse once a frame misses a click whose
/// press and release fall between two polls, so an event watch (called by SDL as each event arrives) pushes
/// every press, release and move into a <see cref="PointerQueue"/> that the frame drains. Window points come
/// out as SDL reports them; the frame scales them to back-buffer pixels like the mouse position.</summary>
internal static unsafe class SdlEventWatch
{
    private const string Sdl = "SDL2";

    private const uint MouseMotion = 0x400, MouseButtonDown = 0x401, MouseButtonUp = 0x402;
    private const uint FingerDown = 0x700, FingerUp = 0x701, FingerMotion = 0x702;
    private const byte LeftButton = 1;
    // mouse events SDL makes up from touches, and touches it makes up from the mouse: we read the originals
    private const uint TouchMouseId = uint.MaxValue;
    private const long MouseTouchId = -1;

    private static PointerQueue? _queue;
    private static bool _resolverSet, _installed;
    private static bool _fingerDown;
    private static long _finger;
    private static volatile int _windowWidth = 1, _windowHeight = 1;

    [DllImport(Sdl, CallingConvention = CallingConvention.Cdecl)]
    private static extern void SDL_AddEventWatch(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int> filter, IntPtr userdata);

    [DllImport(Sdl, CallingConvention = CallingConvention.Cdecl)]
    private static extern void SDL_DelEventWatch(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int> filter, IntPtr userdata);

    [DllImport(Sdl, CallingConvention = CallingConvention.Cdecl)]
    private static extern void SDL_GetWindowSize(IntPtr window, int* w, int* h);

    /// <summary>Starts the watch. Call after the game object exists (SDL is initialised) and before it runs.</summary>
    public static void Install(PointerQueue queue)
    {
        UseGameSdl();
        _queue = queue;
        if (_installed) return;
        SDL_AddEventWatch(&OnEvent, IntPtr.Zero);
        _installed = true;
    }

    /// <summary>Points every SDL import of this program at the SDL that MonoGame loads; once is enough.</summary>
    public static void UseGameSdl()
    {
        if (_resolverSet) return;
        NativeLibrary.SetDllImportResolver(typeof(SdlEventWatch).Assembly, Resolve);
        _resolverSet = true;
    }

    public static void Remove()
    {
        if (!_installed) return;
        SDL_DelEventWatch(&OnEvent, IntPtr.Zero);
        _installed = false;
        _queue = null;
    }

    /// <summary>The window's size in points, the space of SDL's mouse coordinates (touches are fractions of it).</summary>
    public static (int Width, int Height) WindowSize(IntPtr window)
    {
        int w = 0, h = 0;
        if (_installed && window != IntPtr.Zero) SDL_GetWindowSize(window, &w, &h);
        if (w > 0 && h > 0) { _windowWidth = w; _windowHeight = h; }
        return (w, h);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int OnEvent(IntPtr userdata, IntPtr ev)
    {
        try
        {
            var q = _queue;
            if (q == null || ev == IntPtr.Zero) return 1;
            byte* e = (byte*)ev;
            uint type = *(uint*)e;
            switch (type)
            {
                // SDL_MouseMotionEvent: which at 12, x and y at 20 and 24
                case MouseMotion:
                    if (*(uint*)(e + 12) != TouchMouseId) q.Push(PointerEventKind.Move, *(int*)(e + 20), *(int*)(e + 24));
                    break;
                // SDL_MouseButtonEvent: which at 12, button at 16, x and y at 20 and 24
                case MouseButtonDown or MouseButtonUp:
                    if (*(uint*)(e + 12) == TouchMouseId || e[16] != LeftButton) break;
                    q.Push(type == MouseButtonDown ? PointerEventKind.Down : PointerEventKind.Up, *(int*)(e + 20), *(int*)(e + 24));
                    break;
                // SDL_TouchFingerEvent: touchId at 8, fingerId at 16, x and y (fractions of the window) at 24 and 28
                case FingerDown or FingerUp or FingerMotion:
                {
                    if (*(long*)(e + 8) == MouseTouchId) break;
                    long finger = *(long*)(e + 16);
                    float x = *(float*)(e + 24) * _windowWidth, y = *(float*)(e + 28) * _windowHeight;
                    if (type == FingerDown)
                    {
                        if (_fingerDown) break; // only the first finger points
                        _fingerDown = true;
                        _finger = finger;
                        q.Push(PointerEventKind.Move, x, y);
                        q.Push(PointerEventKind.Down, x, y);
                    }
                    else if (_fingerDown && finger == _finger)
                    {
                        if (type == FingerUp) _fingerDown = false;
                        q.Push(type == FingerUp ? PointerEventKind.Up : PointerEventKind.Move, x, y);
                    }
                    break;
                }
            }
        }
        catch
        {
            // an exception must never unwind into SDL
        }
        return 1;
    }

    // The same SDL that MonoGame loaded: its copy beside the program first, then the system's.
    private static IntPtr Resolve(string name, Assembly assembly, DllImportSearchPath? path)
    {
        if (name != Sdl) return IntPtr.Zero;
        string file = OperatingSystem.IsWindows() ? "SDL2.dll" : OperatingSystem.IsMacOS() ? "libSDL2-2.0.0.dylib" : "libSDL2-2.0.so.0";
        string rid = OperatingSystem.IsWindows() ? "win-" : OperatingSystem.IsMacOS() ? "osx" : "linux-";
        if (!OperatingSystem.IsMacOS()) rid += RuntimeInformation.ProcessArchitecture.ToString().ToLowerInvariant();
        foreach (var candidate in new[]
        {
            System.IO.Path.Combine(AppContext.BaseDirectory, "runtimes", rid, "native", file),
            System.IO.Path.Combine(AppContext.BaseDirectory, file),
        })
            if (File.Exists(candidate) && NativeLibrary.TryLoad(candidate, out var handle)) return handle;
        return NativeLibrary.TryLoad(file, out var system) ? system : IntPtr.Zero;
    }
}
