/*
 * Checks the leaderboard by instantiating its prefab under a bare canvas and feeding it server
 * answers as string arrays. The constructor installs the content store and builds the board; the
 * tests then open it, call IncomingData and read back the rows, the waiting sign and the requests.
 * Sent hands over only what was sent since its previous call, so the order of those calls matters.
 */
using Duskvale.Engine;
using Duskvale.Engine.Assets;
using Duskvale.Engine.UI;
using Duskvale.Game.Content;
using Duskvale.Game.Social;
using Duskvale.Game.Tests.Hero;

namespace Duskvale.Game.Tests.Social;

/// <summary>The leaderboard made from its real prefab.</summary>
[Collection("statics")]
public sealed class LeaderBoardTests : HeroFixture
{
    private readonly LeaderBoard _board;

    public LeaderBoardTests()
    {
        Resources.Use(new ContentStore(ContentRoot.Find()));
        var canvas = new GameObject("PlayerUI");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        var prefab = Resources.Load("ui/leaders/Leaders") ?? throw new InvalidOperationException("no leaderboard prefab");
        _board = GameObject.Instantiate(prefab, canvas.Transform).GetComponent<LeaderBoard>()!;
    }

    protected override void Cleanup() => Resources.Use(null);

    /// <summary>
    /// Joins the five texts of a row in a fixed order, so one string comparison covers them
    /// together.
    /// </summary>
    private static string Row(CallLeaderBoard c) => string.Join("|", c.Number!.Value, c.Nickname!.Value, c.Guildname!.Value, c.Class!.Value, c.Level!.Value);

    [Fact]
    public void The_board_shows_the_servers_order_with_guilds_in_brackets_and_skips_what_does_not_parse()
    {
        _board.OpenButton!.OnClick.Invoke();
        Assert.Equal(["DataLeaders|"], Sent());
        Assert.True(_board.WalitLoading!.ActiveSelf);

        // Fields are name, guild, level, class and id. The third record is too short and the
        // fourth has x for its level, so only Ann and Bob become rows, numbered without gaps.
        _board.IncomingData(["DataLeaders", "0", "Ann`Ravens`30`1`7", "Bob<b>``12`0`9", "bad`record", "Cid`Owls`x`2`3", ""]);

        Assert.False(_board.WalitLoading.ActiveSelf);
        Assert.Equal(
            ["1|Ann|[Ravens]|" + Extension.SeacrhClass(1) + "|30", "2|Bob<b>||" + Extension.SeacrhClass(0) + "|12"],
            _board.AllCall.Select(Row));
        Assert.All(_board.AllCall, c => Assert.False(c.Nickname!.SupportRichText));
        var y = _board.Instatiate.Select(r => r.GetComponent<RectTransform>()!.AnchoredPosition.Y).ToArray();
        Assert.True(y[0] > y[1]);

        // Row 1 is Bob, whose fifth field was 9, and that id goes into the request.
        _board.AllCall[1].OnClick();
        Assert.Equal(["CheckPlayerInLeaderBoard|9"], Sent());
        Assert.True(_board.WalitLoading.ActiveSelf);
    }

    [Fact]
    public void An_empty_answer_shows_an_empty_board_and_ends_the_wait_and_closing_forgets_the_rows()
    {
        _board.OpenLeaderBoard();
        _board.IncomingData(["DataLeaders", "0", "Ann``3`2`1"]);
        // An empty answer replaces the row shown before it instead of adding to it.
        _board.IncomingData(["DataLeaders", "0", ""]);

        Assert.Empty(_board.AllCall);
        Assert.False(_board.WalitLoading!.ActiveSelf);
        _board.IncomingData(["DataLeaders", "0", "Ann``3`2`1"]);
        _board.Close();
        Assert.Empty(_board.Instatiate);
        Assert.False(_board.IsOpen);
    }
}
