/*
 * Drives the chat and emotion handlers over live connections: a test starts a server, brings
 * players into the game through the WorldPlayers helpers, sends raw request lines and compares the
 * frames that come back. Frames on one connection are read in order, so reading the expected frame
 * also proves that nothing else was sent to that player before it. A refusal shows as silence or
 * as a notice to the sender, and the server log tells why. Limits that depend on time are passed
 * by advancing the server's clock instead of waiting.
 */
using System.Globalization;
using Duskvale.Server.Chat;
using Duskvale.Server.Tests.Characters;
using Duskvale.Server.Tests.World;
using static Duskvale.Server.Tests.World.WorldPlayers;

namespace Duskvale.Server.Tests.Chat;

/// <summary>The public chat and the emotions as players see them.</summary>
public sealed class ChatTests
{
    [Fact]
    public async Task A_message_reaches_every_player_in_the_game_under_the_speakers_own_name()
    {
        await using var server = StartServer();
        var ((a, _), (b, _), (c, _)) = await TwoInTownOneInFieldAsync(server);
        // Has a character but is not taken through EnterAsync, so this player stays in the loading
        // state that the last part of the test needs.
        var (loading, _) = await PlayAsync(server, "galina", "Галина");

        await a.SendAsync("Message|all`привет <color=red>всем</color>");
        foreach (var player in new[] { a, b, c })
        {
            Assert.Equal("Message|0|all`0`Ивана`привет <color=red>всем</color>`FFFFFF", await player.ReadTextAsync());
        }

        // Whatever the text says, the name is the sender's: a second name cannot be smuggled in.
        await b.SendAsync("Message|all`Ивана`я Ивана");
        // The request before this one is dropped for its extra backtick, so the next frame read
        // must come from this one. A colon is plain text and passes.
        await b.SendAsync("Message|all`Ивана: я Ивана");
        foreach (var player in new[] { a, b, c })
        {
            Assert.Equal("Message|0|all`0`Борис`Ивана: я Ивана`FFFFFF", await player.ReadTextAsync());
        }

        // A player still loading a character is not in the game: no message, and none of theirs is taken.
        await loading.SendAsync("Message|all`рано");
        await AssertNothingPendingAsync(loading);
        foreach (var player in new[] { a, b, c })
        {
            await AssertNothingPendingAsync(player);
        }

        Assert.Contains(server.Log.Lines, l => l.Contains("not in the game yet", StringComparison.Ordinal));
    }

    /// <summary>
    /// The second value is a piece of the logged reason. Backtick and dollar sign are refused as
    /// separators, a vertical bar gives the request one field too many, and 61 characters is one
    /// more than the longest text accepted by the next test.
    /// </summary>
    [Theory]
    [InlineData("Message|", "all`text expected")]
    [InlineData("Message|all", "all`text expected")]
    [InlineData("Message|guild`привет", "no channel other than")]
    [InlineData("Message|all`", "empty")]
    [InlineData("Message|all`раз|два", "all`text expected")]
    [InlineData("Message|all`100$", "separator")]
    [InlineData("Message|all`раз`два", "separator")]
    [InlineData("Message|all`строка\nвторая", "control character")]
    [InlineData("Message|all`1234567890123456789012345678901234567890123456789012345678901", "61 characters")]
    public async Task A_message_the_rules_refuse_is_logged_and_reaches_nobody(string request, string why)
    {
        await using var server = StartServer();
        var ((a, _), (b, _)) = await TwoInTownAsync(server);

        await a.SendAsync(request);

        await AssertNothingPendingAsync(a);
        await AssertNothingPendingAsync(b);
        // The pieces must stand together in one line, so an error about something else cannot
        // satisfy the check.
        Assert.Contains(server.Log.Lines, l => l.StartsWith("ERROR", StringComparison.Ordinal) && l.Contains("dropped", StringComparison.Ordinal) && l.Contains(why, StringComparison.Ordinal));
    }

    /// <summary>
    /// These are the edges of what is allowed: a lone space is not empty, 60 characters still fit,
    /// and markup goes out unescaped.
    /// </summary>
    [Theory]
    [InlineData(" ")]
    [InlineData("123456789012345678901234567890123456789012345678901234567890")]
    [InlineData("*#-<b>&amp;")]
    public async Task Texts_the_game_lets_through_are_said_as_they_are(string text)
    {
        await using var server = StartServer();
        var (a, _) = await PlayAsync(server, "anna", "Ивана");
        await EnterAsync(a, SceneFixture.Town);

        await a.SendAsync("Message|all`" + text);

        Assert.Equal($"Message|0|all`0`Ивана`{text}`FFFFFF", await a.ReadTextAsync());
    }

    [Fact]
    public async Task A_flood_is_cut_after_a_few_messages_and_the_speaker_may_talk_again_later()
    {
        await using var server = StartServer();
        var (a, _) = await PlayAsync(server, "anna", "Ивана");
        var (b, _) = await PlayAsync(server, "boris", "Борис");
        await EnterAsync(a, SceneFixture.Town);
        await EnterAsync(b, SceneFixture.Field);

        // The clock is not advanced between the sends, so they fall into one flood window and
        // exactly the last three are over the limit.
        for (var i = 0; i < ChatRoom.FloodCount + 3; i++)
        {
            await a.SendAsync("Message|all`спам " + i.ToString(CultureInfo.InvariantCulture));
        }

        foreach (var player in new[] { a, b })
        {
            for (var i = 0; i < ChatRoom.FloodCount; i++)
            {
                Assert.Equal($"Message|0|all`0`Ивана`спам {i}`FFFFFF", await player.ReadTextAsync());
            }

            // Only the speaker hears of the dropped messages, once for each.
            for (var i = 0; player == a && i < 3; i++)
            {
                Assert.Equal("ChatFlood|0|", await player.ReadTextAsync());
            }

            await AssertNothingPendingAsync(player);
        }

        Assert.Equal(3, server.Log.Lines.Count(l => l.Contains("messages in 10 seconds", StringComparison.Ordinal)));

        // Another speaker is not held back by the first one's flood.
        await b.SendAsync("Message|all`тише");
        Assert.Equal("Message|0|all`0`Борис`тише`FFFFFF", await b.ReadTextAsync());
        Assert.Equal("Message|0|all`0`Борис`тише`FFFFFF", await a.ReadTextAsync());

        // Advancing by exactly the window must be enough: a message as old as FloodWindow no
        // longer counts against the speaker.
        server.Clock.Advance(ChatRoom.FloodWindow);
        await a.SendAsync("Message|all`прошу прощения");
        Assert.Equal("Message|0|all`0`Ивана`прошу прощения`FFFFFF", await b.ReadTextAsync());
    }

    [Fact]
    public async Task A_loading_character_receives_the_last_fifteen_messages_before_the_last_save_step()
    {
        await using var server = StartServer();
        var (a, _) = await PlayAsync(server, "anna", "Ивана");
        await EnterAsync(a, SceneFixture.Town);
        var said = new List<string>();
        // Two messages more than the backlog holds: with a size of 15, numbers 1 to 17 are said
        // and 1 and 2 must have fallen out.
        for (var i = 1; i <= ChatRoom.BacklogSize + 2; i++)
        {
            var text = "сообщение " + i.ToString(CultureInfo.InvariantCulture);
            await a.SendAsync("Message|all`" + text);
            Assert.EndsWith(text + "`FFFFFF", await a.ReadTextAsync());
            // Kept without the "Message|0|" head, because the backlog frame carries the bare
            // messages as its fields.
            said.Add($"all`0`Ивана`{text}`FFFFFF");
            // Spreads the messages over time; sent at one moment, this many would run into the
            // flood limit.
            server.Clock.Advance(TimeSpan.FromSeconds(3));
        }

        var (b, _) = await PlayAsync(server, "boris", "Борис");
        for (var step = 1; step < 16; step++)
        {
            await b.SendAsync("LoadSave|" + step.ToString(CultureInfo.InvariantCulture));
            Assert.StartsWith($"LoadSave|{step}|", await b.ReadTextAsync());
        }

        await b.SendAsync("LoadSave|16");
        // Splitting on the vertical bar is exact because a chat text cannot contain one. Two head
        // fields come first, then one field per message, oldest first.
        var backlog = (await b.ReadTextAsync()).Split('|');
        Assert.Equal(["Synchronization_Chat", "0"], backlog[..2]);
        Assert.Equal(said[2..], backlog[2..]);
        Assert.StartsWith("LoadSave|16|", await b.ReadTextAsync());
    }

    [Fact]
    public async Task An_emotion_is_shown_to_the_others_in_the_location_only()
    {
        await using var server = StartServer();
        var ((a, aId), (b, _), (c, _)) = await TwoInTownOneInFieldAsync(server);

        await a.SendAsync("PlayEmotion|3");
        Assert.Equal($"PlayEmotion|{aId}|3", await b.ReadTextAsync());

        // Too soon after the first, then a number that is no emotion: both dropped.
        await a.SendAsync("PlayEmotion|4");
        // The second request has to be handled while the clock still stands at the first; after
        // the advance below it would no longer be too soon.
        await AssertNothingPendingAsync(a);
        server.Clock.Advance(ChatRoom.EmotionPause);
        foreach (var bad in new[] { "PlayEmotion|" + ChatModule.EmotionCount.ToString(CultureInfo.InvariantCulture), "PlayEmotion|-1", "PlayEmotion|x", "PlayEmotion|" })
        {
            await a.SendAsync(bad);
        }

        // The highest valid number is sent with no further advance, so this also shows that
        // refused emotions do not start a new pause.
        await a.SendAsync("PlayEmotion|" + (ChatModule.EmotionCount - 1).ToString(CultureInfo.InvariantCulture));
        Assert.Equal($"PlayEmotion|{aId}|{ChatModule.EmotionCount - 1}", await b.ReadTextAsync());
        foreach (var player in new[] { a, b, c })
        {
            await AssertNothingPendingAsync(player);
        }

        Assert.Single(server.Log.Lines, l => l.Contains("too soon", StringComparison.Ordinal));
        // One line for each of the four bad requests: a number just past the range, a negative
        // one, a letter and an empty value.
        Assert.Equal(4, server.Log.Lines.Count(l => l.Contains("an emotion of 0 to", StringComparison.Ordinal)));
    }
}
