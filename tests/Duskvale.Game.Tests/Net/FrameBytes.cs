using System.Text;

namespace Duskvale.Game.Tests.Net;

/// <summary>Builds frames by hand, independently of the code under test.</summary>
internal static class FrameBytes
{
    public static byte[] Of(string text)
    {
        var payload = Encoding.UTF8.GetBytes(text);
        var digits = Encoding.ASCII.GetBytes(payload.Length.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return [(byte)digits.Length, .. digits, .. payload];
    }

    public static byte[] Of(params string[] texts) => texts.SelectMany(Of).ToArray();
}
