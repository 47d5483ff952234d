using System.Globalization;
using System.Net;

namespace Duskvale.ServerProbe;

/// <summary>What the probe is pointed at and how hard it pushes; every address must be on this machine.</summary>
internal sealed record ProbeSettings(IPEndPoint Server, int Sockets, IPAddress Hog, IPAddress Other, TimeSpan KeepAlive, TimeSpan Hold, int Wrong, int Noise, string Version)
{
    public const string Usage =
        "usage: Duskvale.ServerProbe --server 127.0.0.1:PORT [--sockets 1100] [--hog 127.0.0.1] [--other 127.0.0.2]\n" +
        "       [--keepalive SECONDS (10)] [--hold SECONDS (40)] [--wrong 5] [--noise 500] [--version 0.1.0]\n" +
        "Loopback addresses only; at most 5000 sockets and 600 s of holding.";

    public static ProbeSettings? Parse(string[] args)
    {
        try
        {
            return ParseCore(args);
        }
        catch (FormatException)
        {
            return null;
        }
    }

    private static ProbeSettings? ParseCore(string[] args)
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        for (var i = 0; i + 1 < args.Length; i += 2)
        {
            if (!args[i].StartsWith("--", StringComparison.Ordinal))
            {
                return null;
            }

            values[args[i][2..]] = args[i + 1];
        }

        if (args.Length % 2 != 0 || !values.TryGetValue("server", out var serverText) || !IPEndPoint.TryParse(serverText, out var server))
        {
            return null;
        }

        var hog = IPAddress.Parse(values.GetValueOrDefault("hog", "127.0.0.1"));
        var other = IPAddress.Parse(values.GetValueOrDefault("other", "127.0.0.2"));
        var sockets = int.Parse(values.GetValueOrDefault("sockets", "1100"), CultureInfo.InvariantCulture);
        var keepAlive = double.Parse(values.GetValueOrDefault("keepalive", "10"), CultureInfo.InvariantCulture);
        var hold = double.Parse(values.GetValueOrDefault("hold", "40"), CultureInfo.InvariantCulture);
        var wrong = int.Parse(values.GetValueOrDefault("wrong", "5"), CultureInfo.InvariantCulture);
        var noise = int.Parse(values.GetValueOrDefault("noise", "500"), CultureInfo.InvariantCulture);

        // Traffic stays on this machine, and the run ends by itself.
        if (!IPAddress.IsLoopback(server.Address) || !IPAddress.IsLoopback(hog) || !IPAddress.IsLoopback(other)
            || sockets is < 1 or > 5000 || keepAlive is < 1 or > 600 || hold is < 1 or > 600 || wrong is < 0 or > 100 || noise is < 0 or > 10_000)
        {
            return null;
        }

        return new ProbeSettings(server, sockets, hog, other, TimeSpan.FromSeconds(keepAlive), TimeSpan.FromSeconds(hold), wrong, noise, values.GetValueOrDefault("version", "0.1.0"));
    }
}
