using System.Text;
using Duskvale.Game.Net;

namespace Duskvale.Game.Chat;

/// <summary>One chat message: Type`TargetID`Name`Content`Color as the server sends it, and when it arrived.</summary>
public sealed class Message
{
    public const int FieldCount = 5;

    public string Type = string.Empty;
    public int TargetID;
    public string Name = string.Empty;
    public string Content = string.Empty;

    /// <summary>Six hexadecimal digits; kept, not shown.</summary>
    public string Color = "FFFFFF";

    /// <summary>Not used.</summary>
    public DateTime dateTime;

    /// <summary>The local arrival time shown in the full chat; empty for the backlog.</summary>
    public string showDate = string.Empty;

    /// <summary>Reads a record of at least five grave-separated fields; anything else throws <see cref="FormatException"/>.</summary>
    public static Message Parse(string record)
    {
        ArgumentNullException.ThrowIfNull(record);
        var f = record.Split('`');
        if (f.Length < FieldCount)
        {
            throw new FormatException($"chat message has {f.Length} fields, {FieldCount} are needed");
        }

        if (!WireText.TryParseInt(f[1], out int target))
        {
            throw new FormatException($"chat message addressee '{f[1]}' is not a whole number");
        }

        return new Message { Type = f[0], TargetID = target, Name = f[2], Content = f[3], Color = f[4] };
    }

    public override string ToString() =>
        new StringBuilder().Append(Type).Append('`').Append(TargetID.ToString(System.Globalization.CultureInfo.InvariantCulture)).Append('`').Append(Name).Append('`')
            .Append(Content).Append('`').Append(Color).Append('`').ToString();
}
