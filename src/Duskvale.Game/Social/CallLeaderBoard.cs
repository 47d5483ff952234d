using System.Globalization;
using Duskvale.Engine;
using Duskvale.Engine.UI;
using Duskvale.Game.Content;

namespace Duskvale.Game.Social;

/// <summary>One row of the leaderboard; a click asks the board about the row's player.</summary>
public sealed class CallLeaderBoard : Component
{
    public DataLeaders? MyData;

    public Text? Number;

    public Text? Nickname;

    public Text? Guildname;

    public Text? Class;

    public Text? Level;

    /// <summary>The board that receives the row's click.</summary>
    public LeaderBoard? toSend;

    public override void Awake() => GetComponent<Button>()?.OnClick.AddListener(OnClick);

    /// <summary>Row <paramref name="num"/> (from 1): nicknames and guild names are player text, shown literally.</summary>
    public void LoadCall(DataLeaders data, int num, LeaderBoard g)
    {
        ArgumentNullException.ThrowIfNull(data);
        MyData = data;
        toSend = g;
        Set(Number, num.ToString(CultureInfo.InvariantCulture));
        Set(Nickname, data.Nickname);
        Set(Guildname, data.Guildname.Length == 0 ? string.Empty : "[" + data.Guildname + "]");
        Set(Class, Extension.SeacrhClass(data.Class));
        Set(Level, data.Lvl.ToString(CultureInfo.InvariantCulture));
    }

    public void OnClick()
    {
        if (toSend is { IsDestroyed: false } board)
        {
            board.CheckPlayerInLeaderBoard(this);
        }
    }

    private static void Set(Text? text, string value)
    {
        if (text != null)
        {
            text.SupportRichText = false;
            text.Value = value;
        }
    }
}
