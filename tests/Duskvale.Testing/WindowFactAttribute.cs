using Xunit;

namespace Duskvale.Testing;

/// <summary>A test that opens a real window; skipped, with the reason, where there is no display (run it under xvfb-run).</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) &&
            string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Skip = "No display: DISPLAY is not set (run under xvfb-run -a -s \"-screen 0 1280x720x24\")";
        }
    }
}
