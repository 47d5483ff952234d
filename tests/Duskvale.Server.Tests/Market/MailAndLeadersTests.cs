/*
 * Checks letters, their rewards and the leaderboard by the frames that connected heroes read.
 * OperatorLetter.Send writes a letter into the database of a running server; the tests then
 * advance the server's clock by MailModule.DeliveryInterval and read until the AddPost frame
 * arrives. Time moves only when a test advances that clock, so neither delivery nor the
 * leaderboard's minute needs a real wait.
 */
using Duskvale.Server.Mail;
using static Duskvale.Server.Tests.Market.MarketServer;

namespace Duskvale.Server.Tests.Market;

/// <summary>The operator's letters, reading and taking rewards, and the leaderboard.</summary>
public sealed class MailAndLeadersTests
{
    [Fact]
    public async Task An_operators_letter_reaches_a_playing_hero_and_its_reward_is_taken_once()
    {
        await using var server = Start();
        var hero = await server.HeroAsync("Alice", 0);
        var other = await server.HeroAsync("Bruno", 0);

        // The result is the number of letters written: 1 for a named hero, and 2 further down,
        // where null addresses both heroes.
        var sent = OperatorLetter.Send(server.DatabasePath, TestStore.For(server.DatabasePath), server.Content, "Alice", "Подарок", "A gift", ["[IT]Silver*500", Ore + "*2"], server.Log, server.Clock);
        Assert.Equal(1, sent);
        server.Clock.Advance(MailModule.DeliveryInterval);
        // Bars separate the fields of the frame, and backticks the parts of its fourth field. Part
        // 0 is the letter's id, used in the requests below; a closing backtick leaves an empty
        // last part.
        var letter = (await ReadUntilAsync(hero.Client, "Post|0|AddPost|"))[^1].Split('|')[3].Split('`');
        Assert.Equal(["1", "False", "True", "Подарок*A gift", "[IT]Silver*500", Ore + "*2", string.Empty], letter[1..]);

        // Another hero cannot take it; its owner takes it once.
        var (foreign, _) = await RoundTripAsync(other.Client, "Post|TakeReward|" + letter[0]);
        Assert.Equal(["ErrorServer|0|ErrorWait"], foreign);
        var (taken, after) = await RoundTripAsync(hero.Client, "Post|TakeReward|" + letter[0]);
        // Silver is sent as an item in AddItem but is credited as currency, from 0 to 500, while
        // the ore lands in the bag.
        Assert.Equal(["AddItem|0|[IT]Silver---500#" + Ore + "---2#|True", "Post|0|DoneTakeReward", "Currency|0|500|0"], taken);
        Assert.Contains(Ore + "---2#", after.Bag, StringComparison.Ordinal);
        var (again, afterAgain) = await RoundTripAsync(hero.Client, "Post|TakeReward|" + letter[0]);
        Assert.Equal(["ErrorServer|0|ErrorWait"], again);
        // The state after the refused second request equals the state after the first, so nothing
        // was paid twice.
        Assert.Equal(after, afterAgain);

        // Everyone: one letter each, told to each playing owner; a letter without rewards is read by opening it.
        Assert.Equal(2, OperatorLetter.Send(server.DatabasePath, TestStore.For(server.DatabasePath), server.Content, null, "Всем", "To all", [], server.Log, server.Clock));
        server.Clock.Advance(MailModule.DeliveryInterval);
        var news = (await ReadUntilAsync(other.Client, "Post|0|AddPost|"))[^1].Split('|')[3].Split('`');
        Assert.Equal(["1", "False", "False", "Всем*To all", string.Empty], news[1..]);
        await RoundTripAsync(other.Client, "Post|Read|" + news[0]);
        await other.Client.SendAsync("LoadSave|16");
        var saved = (await ReadUntilAsync(other.Client, "LoadSave|16|"))[^1].Split('|')[2..];
        // LoadSave|16 lists the hero's own letters, so Bruno sees one and not the letter to Alice.
        // The first flag has turned from False to True by reading; the second, which marks a
        // reward, is still False.
        Assert.Equal(news[0] + "`1`True`False`Всем*To all`", Assert.Single(saved));
    }

    /// <summary>
    /// Backtick and bar separate parts and fields in the frames, so the text of a letter may hold
    /// neither. The other rows give an empty text, an unknown hero, an unknown item, a count of
    /// zero and a missing count.
    /// </summary>
    [Theory]
    [InlineData("Alice", "a`b", "x", new string[0], "may not hold")]
    [InlineData("Alice", "a", "x|y", new string[0], "may not hold")]
    [InlineData("Alice", "", "x", new string[0], "must hold")]
    [InlineData("Nobody", "a", "x", new string[0], "No character")]
    [InlineData("Alice", "a", "x", new[] { "[X]Nothing*1" }, "No item kind")]
    [InlineData("Alice", "a", "x", new[] { "[IT]Silver*0" }, "KEY*COUNT")]
    [InlineData("Alice", "a", "x", new[] { "[IT]Silver" }, "KEY*COUNT")]
    public async Task An_operators_letter_that_cannot_travel_is_refused_and_nothing_is_written(string to, string russian, string english, string[] rewards, string reason)
    {
        await using var server = Start();
        var hero = await server.HeroAsync("Alice", 0);

        var error = Assert.Throws<ArgumentException>(() => OperatorLetter.Send(server.DatabasePath, TestStore.For(server.DatabasePath), server.Content, to, russian, english, rewards, server.Log, server.Clock));

        Assert.Contains(reason, error.Message, StringComparison.Ordinal);
        await hero.Client.SendAsync("LoadSave|16");
        // An empty list still leaves one empty field behind the last bar, hence a single empty
        // string.
        Assert.Equal([string.Empty], (await ReadUntilAsync(hero.Client, "LoadSave|16|"))[^1].Split('|')[2..]);
    }

    [Fact]
    public async Task The_leaderboard_ranks_by_level_and_is_worked_out_again_once_a_minute()
    {
        await using var server = Start();
        var first = await server.HeroAsync("Alice", 0);
        await server.HeroAsync("Bruno", 0);

        await first.Client.SendAsync("DataLeaders|");
        var board = (await ReadUntilAsync(first.Client, "DataLeaders|"))[^1].Split('|')[2..];
        Assert.Equal(["Alice", "Bruno"], board.Select(r => r.Split('`')[0]));
        Assert.All(board, r => Assert.Equal(["", "1", "1"], r.Split('`')[1..4]));

        // A row's player is told about by the information panel's answer.
        var bruno = board[1].Split('`')[4];
        await first.Client.SendAsync("CheckPlayerInLeaderBoard|" + bruno);
        Assert.StartsWith($"PlayerInfo|{bruno}|Bruno|1|", (await ReadUntilAsync(first.Client, "PlayerInfo|"))[^1], StringComparison.Ordinal);

        // Clara arrives after the board was worked out, so the same two rows come back until the
        // clock has moved on by a minute; then there are three.
        await server.HeroAsync("Clara", 0);
        await first.Client.SendAsync("DataLeaders|");
        Assert.Equal(board, (await ReadUntilAsync(first.Client, "DataLeaders|"))[^1].Split('|')[2..]);
        server.Clock.Advance(TimeSpan.FromMinutes(1));
        await first.Client.SendAsync("DataLeaders|");
        Assert.Equal(3, (await ReadUntilAsync(first.Client, "DataLeaders|"))[^1].Split('|')[2..].Length);
    }
}
