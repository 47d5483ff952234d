using System.Text;

namespace Duskvale.Server.Logging;

/// <summary>Makes untrusted text safe for one log line: bounded length, no control characters.</summary>
public static class LogText
{
    public static string Safe(ReadOnlySpan<char> text, int maxLength = 64)
    {
        var sb = new StringBuilder(Math.Min(text.Length, maxLength) + 3);
        foreach (var c in text)
        {
            if (sb.Length >= maxLength)
            {
                sb.Append("...");
                break;
            }

            sb.Append(char.IsControl(c) ? '?' : c);
        }

        return sb.ToString();
    }
}
