using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Duskvale.Engine.Logging;

namespace Duskvale.Engine.MonoGame;

/// <summary>
/// Mouse presses, releases, motion and wheel as SDL reports them, in order. Reading the mouse state once a
/// frame loses a click that starts and ends between two frames (a quick tap on a touchpad); an SDL event
/// watch sees every one. Where SDL cannot be reached the host falls back to reading the state.
/// </summary>
internal static unsafe class SdlMouseEvents
{
    private const uint MouseMotion = 0x400;
    private const uint MouseButtonDown = 0x401;
    private const uint MouseButtonUp = 0x402;
    private const uint MouseWheel = 0x403;
    private const byte LeftButton = 1;
    private const byte MiddleButton = 2;
    private const byte RightButton = 3;
    private const int MaxQueued = 1024;

    private static readonly Queue<MouseEvent> Pending = new();
    private static bool _installed;
    private static bool _tried;
    private static nint _delEventWatch;

    public static bool IsInstalled => _installed;

    /// <summary>Starts watching; false when SDL's library or its event watch is not available.</summary>
    public static bool TryInstall()
    {
        if (_tried)
        {
            return _installed;
        }

        _tried = true;
        foreach (var name in new[] { "libSDL2-2.0.so.0", "SDL2", "libSDL2-2.0.0.dylib", "SDL2.dll" })
        {
            if (!NativeLibrary.TryLoad(name, typeof(SdlMouseEvents).Assembly, null, out var lib))
            {
                continue;
            }

            if (NativeLibrary.TryGetExport(lib, "SDL_AddEventWatch", out var add))
            {
                ((delegate* unmanaged<delegate* unmanaged<nint, nint, int>, nint, void>)add)(&Watch, 0);
                _delEventWatch = NativeLibrary.TryGetExport(lib, "SDL_DelEventWatch", out var del) ? del : 0;
                _installed = true;
                return true;
            }
        }

        Log.Info("Mouse events are read once a frame (SDL event watch not available)");
        return false;
    }

    /// <summary>
    /// Stops watching while SDL still runs (the window is closing); SDL forgets its watches when it quits, so the
    /// next window in this process installs the watch again.
    /// </summary>
    public static void Uninstall()
    {
        if (_installed && _delEventWatch != 0)
        {
            ((delegate* unmanaged<delegate* unmanaged<nint, nint, int>, nint, void>)_delEventWatch)(&Watch, 0);
        }

        _installed = false;
        _tried = false;
        lock (Pending)
        {
            Pending.Clear();
        }
    }

    /// <summary>Takes the next event reported since the last call, oldest first.</summary>
    public static bool TryTake(out MouseEvent e)
    {
        lock (Pending)
        {
            return Pending.TryDequeue(out e);
        }
    }

    [UnmanagedCallersOnly]
    private static int Watch(nint userData, nint sdlEvent)
    {
        // SDL_MouseMotionEvent / SDL_MouseButtonEvent / SDL_MouseWheelEvent, SDL 2 layout:
        // type, timestamp, windowID, which (4 bytes each), then the event's own fields.
        var p = (byte*)sdlEvent;
        var type = Unsafe.ReadUnaligned<uint>(p);
        MouseEvent e;
        switch (type)
        {
            case MouseMotion:
                e = new MouseEvent(MouseEventKind.Move, Unsafe.ReadUnaligned<int>(p + 20), Unsafe.ReadUnaligned<int>(p + 24), 0);
                break;
            case MouseButtonDown or MouseButtonUp when p[16] is LeftButton or MiddleButton or RightButton:
                var button = p[16] switch
                {
                    RightButton => Duskvale.Engine.UI.PointerButton.Right,
                    MiddleButton => Duskvale.Engine.UI.PointerButton.Middle,
                    _ => Duskvale.Engine.UI.PointerButton.Left,
                };
                e = new MouseEvent(type == MouseButtonDown ? MouseEventKind.Down : MouseEventKind.Up,
                    Unsafe.ReadUnaligned<int>(p + 20), Unsafe.ReadUnaligned<int>(p + 24), 0, button);
                break;
            case MouseWheel:
                // y > 0 is away from the user; direction 1 means the system flipped it.
                var y = Unsafe.ReadUnaligned<int>(p + 20);
                var flipped = Unsafe.ReadUnaligned<uint>(p + 24) == 1;
                e = new MouseEvent(MouseEventKind.Wheel, 0, 0, flipped ? -y : y);
                break;
            default:
                return 1;
        }

        lock (Pending)
        {
            if (Pending.Count < MaxQueued)
            {
                Pending.Enqueue(e);
            }
        }

        return 1;
    }
}
