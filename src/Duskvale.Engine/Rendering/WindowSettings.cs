using System.Globalization;
using Duskvale.Engine.Logging;
using Duskvale.Engine.Storage;

namespace Duskvale.Engine.Rendering;

/// <summary>
/// The window's remembered place, size and mode and the interface size, in the settings. A stored value outside
/// its range (a hand-edited file, another screen) reads as the default and says so in the log.
/// </summary>
public static class WindowSettings
{
    /// <summary>Settings key of the window's width.</summary>
    public const string KeyWidth = "Window_Width";
    /// <summary>Settings key of the window's height.</summary>
    public const string KeyHeight = "Window_Height";
    /// <summary>Settings key of the window's left edge.</summary>
    public const string KeyX = "Window_X";
    /// <summary>Settings key of the window's top edge.</summary>
    public const string KeyY = "Window_Y";
    /// <summary>Settings key of the full-screen mode (1 on).</summary>
    public const string KeyFullScreen = "Window_FullScreen";
    /// <summary>Settings key of the interface size in per cent.</summary>
    public const string KeyUiScale = "UiScale";

    /// <summary>The width of a first start.</summary>
    public const int DefaultWidth = 1280;
    /// <summary>The height of a first start.</summary>
    public const int DefaultHeight = 720;
    /// <summary>The narrowest window remembered.</summary>
    public const int MinWidth = 640;
    /// <summary>The lowest window remembered.</summary>
    public const int MinHeight = 360;
    /// <summary>The largest side remembered.</summary>
    public const int MaxSide = 16384;

    /// <summary>The smallest interface size, in per cent.</summary>
    public const int MinUiScale = 75;
    /// <summary>The largest interface size, in per cent.</summary>
    public const int MaxUiScale = 200;
    /// <summary>The interface size of a first start, in per cent.</summary>
    public const int DefaultUiScale = 100;
    /// <summary>The step between interface sizes, in per cent.</summary>
    public const int UiScaleStep = 5;

    // Further than this from the origin no screen lies; such a place came from somewhere else.
    private const int MaxOffset = 32768;

    /// <summary>The remembered window size, or 1280x720.</summary>
    public static (int Width, int Height) Size
    {
        get
        {
            var w = PlayerPrefs.GetInt(KeyWidth, DefaultWidth);
            var h = PlayerPrefs.GetInt(KeyHeight, DefaultHeight);
            if (w is < MinWidth or > MaxSide || h is < MinHeight or > MaxSide)
            {
                Log.Info($"Settings: window size {w}x{h} is outside {MinWidth}x{MinHeight}..{MaxSide}; using {DefaultWidth}x{DefaultHeight}");
                return (DefaultWidth, DefaultHeight);
            }

            return (w, h);
        }
    }

    /// <summary>The remembered top-left corner of the window, or null to let the system place it.</summary>
    public static (int X, int Y)? Position
    {
        get
        {
            if (!PlayerPrefs.HasKey(KeyX) || !PlayerPrefs.HasKey(KeyY))
            {
                return null;
            }

            var x = PlayerPrefs.GetInt(KeyX, int.MinValue);
            var y = PlayerPrefs.GetInt(KeyY, int.MinValue);
            if (Math.Abs((long)x) > MaxOffset || Math.Abs((long)y) > MaxOffset)
            {
                Log.Info($"Settings: window place {x},{y} lies on no screen; the system places the window");
                return null;
            }

            return (x, y);
        }
    }

    /// <summary>Whether the window was left filling the screen.</summary>
    public static bool FullScreen => PlayerPrefs.GetInt(KeyFullScreen, 0) == 1;

    /// <summary>The interface size in per cent, 75 to 200 in steps of 5; 100 when unset or out of range.</summary>
    public static int UiScalePercent
    {
        get
        {
            var p = PlayerPrefs.GetInt(KeyUiScale, DefaultUiScale);
            if (p is < MinUiScale or > MaxUiScale)
            {
                Log.Info($"Settings: interface size {p.ToString(CultureInfo.InvariantCulture)} % is outside {MinUiScale}..{MaxUiScale} %; using {DefaultUiScale} %");
                return DefaultUiScale;
            }

            return SnapUiScale(p);
        }
    }

    /// <summary>A per-cent value brought into range and onto the 5 % steps.</summary>
    public static int SnapUiScale(float percent)
    {
        if (!float.IsFinite(percent))
        {
            return DefaultUiScale;
        }

        var snapped = (int)MathF.Round(percent / UiScaleStep) * UiScaleStep;
        return Math.Clamp(snapped, MinUiScale, MaxUiScale);
    }

    /// <summary>Remembers the window size.</summary>
    public static void StoreSize(int width, int height)
    {
        PlayerPrefs.SetInt(KeyWidth, width);
        PlayerPrefs.SetInt(KeyHeight, height);
    }

    /// <summary>Remembers the window's top-left corner.</summary>
    public static void StorePosition(int x, int y)
    {
        PlayerPrefs.SetInt(KeyX, x);
        PlayerPrefs.SetInt(KeyY, y);
    }

    /// <summary>Remembers the full-screen mode.</summary>
    public static void StoreFullScreen(bool on) => PlayerPrefs.SetInt(KeyFullScreen, on ? 1 : 0);

    /// <summary>Stores the interface size and applies it to every canvas now.</summary>
    public static void StoreUiScale(int percent)
    {
        percent = SnapUiScale(percent);
        PlayerPrefs.SetInt(KeyUiScale, percent);
        ApplyUiScale();
    }

    /// <summary>Puts the stored interface size on the canvases.</summary>
    public static void ApplyUiScale() => UI.Canvas.SetUiScale(UiScalePercent / 100f);
}
