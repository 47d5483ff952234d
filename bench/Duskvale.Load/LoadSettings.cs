using System.Globalization;
using System.Net;

namespace Duskvale.Load;

/// <summary>Command-line settings of a load run.</summary>
internal sealed record LoadSettings
{
    public const string Usage =
        """
        Duskvale.Load: many players over real sockets against the standalone server.
          --players N          players logged in (default 500)
          --per-location N     players per location (default 200)
          --seconds S          measured time after the warm-up (default 60)
          --warmup S           time after the last login before measuring (default 15)
          --soak MINUTES       soak: run that long, one line of memory, processor and round trips per minute
          --connect HOST:PORT  use a running server (started with room for the players) instead of starting one
          --server-pid PID     that server's process, for its memory and processor figures
          --logins N           sign-ups running at once (default 32)
        """;

    public int Players { get; init; } = 500;

    public int PerLocation { get; init; } = 200;

    public TimeSpan Measured { get; init; } = TimeSpan.FromSeconds(60);

    public TimeSpan WarmUp { get; init; } = TimeSpan.FromSeconds(15);

    public TimeSpan? Soak { get; init; }

    public IPEndPoint? Connect { get; init; }

    public int? ServerPid { get; init; }

    public int Logins { get; init; } = 32;

    public static LoadSettings? Parse(string[] args)
    {
        var settings = new LoadSettings();
        for (var i = 0; i < args.Length; i++)
        {
            var value = i + 1 < args.Length ? args[i + 1] : null;
            if (value is null)
            {
                return null;
            }

            switch (args[i])
            {
                case "--players" when Positive(value, out var n):
                    settings = settings with { Players = n };
                    break;
                case "--per-location" when Positive(value, out var n):
                    settings = settings with { PerLocation = n };
                    break;
                case "--seconds" when Positive(value, out var n):
                    settings = settings with { Measured = TimeSpan.FromSeconds(n) };
                    break;
                case "--warmup" when Positive(value, out var n):
                    settings = settings with { WarmUp = TimeSpan.FromSeconds(n) };
                    break;
                case "--soak" when Positive(value, out var n):
                    settings = settings with { Soak = TimeSpan.FromMinutes(n) };
                    break;
                case "--connect" when IPEndPoint.TryParse(value, out var endPoint) && endPoint.Port != 0:
                    settings = settings with { Connect = endPoint };
                    break;
                case "--server-pid" when Positive(value, out var n):
                    settings = settings with { ServerPid = n };
                    break;
                case "--logins" when Positive(value, out var n):
                    settings = settings with { Logins = n };
                    break;
                default:
                    return null;
            }

            i++;
        }

        return settings;
    }

    private static bool Positive(string text, out int value) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value) && value > 0;
}
