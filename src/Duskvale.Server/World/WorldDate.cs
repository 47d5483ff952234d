using System.Globalization;

namespace Duskvale.Server.World;

/// <summary>A moment of the world calendar, to the hour.</summary>
public readonly record struct WorldDate(int Year, int Month, int Day, int Hour)
{
    /// <summary>year`month`day`hour, the hour without a leading zero.</summary>
    public string ToWire() => string.Join(
        '`',
        Year.ToString(CultureInfo.InvariantCulture),
        Month.ToString(CultureInfo.InvariantCulture),
        Day.ToString(CultureInfo.InvariantCulture),
        Hour.ToString(CultureInfo.InvariantCulture));
}
