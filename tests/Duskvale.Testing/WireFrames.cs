using System.Globalization;
using System.Text;

namespace Duskvale.Testing;

/// <summary>Frames of the wire protocol built by hand, so a test does not take the codec under test on trust.</summary>
public static class WireFrames
{
    /// <summary>One frame: the count of length digits, the payload's length in UTF-8 bytes, the payload.</summary>
    public static byte[] Frame(string text)
    {
        var payload = Encoding.UTF8.GetBytes(text);
        var digits = Encoding.ASCII.GetBytes(payload.Length.ToString(CultureInfo.InvariantCulture));
        return [(byte)digits.Length, .. digits, .. payload];
    }
}
