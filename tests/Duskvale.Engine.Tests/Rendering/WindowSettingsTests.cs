/*
 * Checks that WindowSettings keeps the window's size, place, full-screen flag and interface size
 * in PlayerPrefs, and that unusable stored values read as something usable. Each test has its own
 * settings file in a temporary folder. PlayerPrefs, the log sinks and the event system are
 * process-wide, so the constructor points them at this test and Dispose resets them.
 */
using Duskvale.Engine.Logging;
using Duskvale.Engine.Rendering;
using Duskvale.Engine.Storage;
using Duskvale.Engine.Tests.Storage;
using Duskvale.Engine.UI;

namespace Duskvale.Engine.Tests.Rendering;

[Collection("statics")]
public sealed class WindowSettingsTests : IDisposable
{
    private readonly TempDir _dir = new();
    private readonly MemoryLogSink _log = new();

    public WindowSettingsTests()
    {
        PlayerPrefs.Use(new SettingsStore(_dir["settings.json"]));
        Log.SetSinks(_log);
        EventSystem.Reset();
    }

    public void Dispose()
    {
        Log.ResetSinks();
        PlayerPrefs.Use(null);
        EventSystem.Reset();
        // The folder goes last, since the settings file lives in it.
        _dir.Dispose();
    }

    [Fact]
    public void The_window_and_the_interface_size_come_back_as_stored()
    {
        WindowSettings.StoreSize(1600, 900);
        // A negative x is a valid place, as on a screen to the left of the main one.
        WindowSettings.StorePosition(-1200, 40);
        WindowSettings.StoreFullScreen(true);
        WindowSettings.StoreUiScale(150);
        PlayerPrefs.Save();
        // A second store on the same file makes the values come from disk, not from the first
        // store's memory.
        PlayerPrefs.Use(new SettingsStore(_dir["settings.json"]));

        Assert.Equal((1600, 900), WindowSettings.Size);
        Assert.Equal((-1200, 40), WindowSettings.Position);
        Assert.True(WindowSettings.FullScreen);
        Assert.Equal(150, WindowSettings.UiScalePercent);
        Assert.Empty(_log.Lines);
    }

    /// <summary>
    /// Storing accepts these sizes and the check comes on reading. One bad side discards both: 1280
    /// by 0 does not keep its width.
    /// </summary>
    [Theory]
    [InlineData(-5, 720)]
    [InlineData(639, 720)]
    [InlineData(1280, 0)]
    [InlineData(100000, 720)]
    [InlineData(int.MinValue, int.MaxValue)]
    public void A_window_size_no_screen_has_opens_at_1280x720_and_says_so(int width, int height)
    {
        WindowSettings.StoreSize(width, height);

        Assert.Equal((1280, 720), WindowSettings.Size);
        Assert.Contains(_log.Lines, l => l.Contains("window size", StringComparison.Ordinal));
    }

    [Fact]
    public void A_place_far_off_every_screen_or_half_stored_leaves_the_placing_to_the_system()
    {
        Assert.Null(WindowSettings.Position);
        // With x alone stored there is no position; both halves are needed.
        PlayerPrefs.SetInt(WindowSettings.KeyX, 10);
        Assert.Null(WindowSettings.Position);
        WindowSettings.StorePosition(int.MinValue, 0);
        Assert.Null(WindowSettings.Position);
        Assert.Contains(_log.Lines, l => l.Contains("window place", StringComparison.Ordinal));
    }

    /// <summary>
    /// The range is 75 to 200, ends included. Outside it the value falls back to 100 rather than to
    /// the nearest end; inside it 137 goes to 135, the nearest multiple of 5.
    /// </summary>
    [Theory]
    [InlineData(9000, 100)]
    [InlineData(0, 100)]
    [InlineData(-150, 100)]
    [InlineData(74, 100)]
    [InlineData(201, 100)]
    [InlineData(75, 75)]
    [InlineData(200, 200)]
    [InlineData(137, 135)]
    public void A_stored_interface_size_out_of_range_reads_as_100_and_one_off_the_steps_snaps(int stored, int read)
    {
        // Written straight to PlayerPrefs to act as a damaged or hand-edited file.
        PlayerPrefs.SetInt(WindowSettings.KeyUiScale, stored);

        Assert.Equal(read, WindowSettings.UiScalePercent);
    }

    /// <summary>
    /// A fresh choice is clamped to the nearest end, so 10 becomes 75, unlike a stored value out of
    /// range. What is not a finite number becomes 100.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, 100)]
    [InlineData(float.PositiveInfinity, 100)]
    [InlineData(10f, 75)]
    [InlineData(173f, 175)]
    [InlineData(999f, 200)]
    public void A_chosen_size_is_held_to_the_range_and_the_steps(float chosen, int stored)
    {
        WindowSettings.StoreUiScale(WindowSettings.SnapUiScale(chosen));

        Assert.Equal(stored, PlayerPrefs.GetInt(WindowSettings.KeyUiScale));
    }

    /// <summary>
    /// The scale is the percentage, capped by the smaller of width / 1280 and height / 720. At 800
    /// by 600 the cap is 800 / 1280 = 0.625, so 150 percent is not reached.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 150, 1.5f)]
    [InlineData(1920, 1080, 100, 1f)]
    [InlineData(1920, 1080, 200, 1.5f)] // larger would push the layout out of the window
    [InlineData(2560, 1440, 200, 2f)]
    [InlineData(800, 600, 150, 0.625f)]
    [InlineData(1280, 720, 75, 0.75f)]
    public void The_interface_size_holds_apart_from_the_window_but_never_pushes_the_layout_out(int w, int h, int percent, float scale)
    {
        Canvas.SetScreenSize(w, h);
        var go = new GameObject("Canvas");
        var canvas = go.AddComponent<Canvas>();
        canvas.ScaleMode = CanvasScaleMode.Expand;
        canvas.ReferenceResolution = new System.Numerics.Vector2(1280, 720);
        // Taken before the interface size is stored, to show that the stamp changes although the
        // window does not.
        var stamp = Canvas.ScreenStamp;
        var followed = canvas.ScaleFactor;

        WindowSettings.StoreUiScale(percent);

        Assert.Equal(scale, canvas.ScaleFactor, 4);
        Assert.NotEqual(stamp, Canvas.ScreenStamp);
        // The canvas size is in layout units, and the small margin absorbs rounding from the
        // division by the scale.
        Assert.True(canvas.Size.X >= 1280 - 0.01f && canvas.Size.Y >= 720 - 0.01f);

        // Unset, the interface follows the window as before.
        Canvas.SetUiScale(0f);
        Assert.Equal(followed, canvas.ScaleFactor);
    }
}
