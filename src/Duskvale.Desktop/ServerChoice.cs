/*
 * Holds the server choice and converts it to and from its command line text. A null Host marks the
 * embedded pair, so Port has meaning only with a host. CommandLine calls TryParse twice, first to
 * validate and then to build the options.
 */
using System.Globalization;

namespace Duskvale.Desktop;

/// <summary>Which game server the client talks to: the embedded pair, or one address given on the command line.</summary>
public sealed record ServerChoice(string? Host, int Port)
{
    public static readonly ServerChoice Embedded = new(null, 0);

    public bool IsEmbedded => Host is null;

    /// <summary>"embedded", "HOST:PORT" or "[IPv6]:PORT"; the port 1..65535.</summary>
    public static bool TryParse(string? text, out ServerChoice choice, out string error)
    {
        // Set first, so a failed parse also leaves Embedded in choice; callers must check the
        // result. Null or blank text counts as "embedded".
        choice = Embedded;
        error = "";
        text = text?.Trim();
        if (string.IsNullOrEmpty(text) || text.Equals("embedded", StringComparison.OrdinalIgnoreCase))
        {
            return true;
        }

        string host;
        string portText;
        if (text.StartsWith('['))
        {
            var close = text.IndexOf(']');
            if (close < 0 || close + 1 >= text.Length || text[close + 1] != ':')
            {
                error = $"'{text}' is not [ADDRESS]:PORT";
                return false;
            }

            host = text[1..close];
            portText = text[(close + 2)..];
        }
        else
        {
            var colon = text.LastIndexOf(':');
            // Exactly one colon, not in first place: "::1:7000" is refused, "[::1]:7000" takes the
            // branch above.
            if (colon <= 0 || text.IndexOf(':') != colon)
            {
                error = $"'{text}' is not HOST:PORT (or 'embedded')";
                return false;
            }

            host = text[..colon];
            portText = text[(colon + 1)..];
        }

        if (host.Length == 0 || host.Any(c => char.IsWhiteSpace(c) || char.IsControl(c) || c == '/'))
        {
            error = $"'{host}' is not a host name or address";
            return false;
        }

        // Digits only, so "+80" and " 80" fail.
        if (!int.TryParse(portText, NumberStyles.None, CultureInfo.InvariantCulture, out var port) || port is < 1 or > 65535)
        {
            error = $"'{portText}' is not a port (1-65535)";
            return false;
        }

        choice = new ServerChoice(host, port);
        return true;
    }

    /// <summary>
    /// Brackets return around a host with colons, so TryParse can read the text back.
    /// </summary>
    public override string ToString() => IsEmbedded ? "embedded" : Host!.Contains(':') ? $"[{Host}]:{Port}" : $"{Host}:{Port}";
}
