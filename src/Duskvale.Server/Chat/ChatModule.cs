using System.Globalization;
using Duskvale.Server.Characters;
using Duskvale.Server.Game;
using Duskvale.Server.Logging;
using Duskvale.Server.Net;
using Duskvale.Server.World;

namespace Duskvale.Server.Chat;

/// <summary>
/// The public chat and the emotions. A message is checked, stamped with the speaker's own character name
/// (never a name from the request) and sent to every player in the game, the speaker included; the last
/// ones are kept for the backlog a player receives while the character loads. An emotion goes to the
/// others in the speaker's location.
/// </summary>
internal sealed class ChatModule : IServerModule
{
    public const string MessageEvent = "Message";
    public const string BacklogEvent = "Synchronization_Chat";
    public const string EmotionEvent = "PlayEmotion";

    /// <summary>Tells a speaker that their message was dropped for speaking too often.</summary>
    public const string FloodEvent = "ChatFlood";

    /// <summary>The one channel there is.</summary>
    public const string Channel = "all";

    public const int MaxLength = 60;

    /// <summary>The emotions the game has, numbered from 0.</summary>
    public const int EmotionCount = 8;

    private const string Color = "FFFFFF";

    public void Register(HandlerTable handlers)
    {
        handlers.On(MessageEvent, Speak, RequestAccess.WithCharacter);
        handlers.On(EmotionEvent, Emote, RequestAccess.WithCharacter);
    }

    /// <summary>Sends the kept messages to a player whose character is loading (the chat exists by then).</summary>
    public static void SendBacklog(GameContext game, Session session)
    {
        var backlog = ChatRoom.For(game).Backlog;
        game.Send(session, BacklogEvent, 0, backlog.Count == 0 ? [string.Empty] : [.. backlog]);
    }

    /// <summary>The reason a text may not be said, or null when it may.</summary>
    public static string? Refusal(string text) =>
        text.Length == 0 ? "the text is empty"
        : text.Length > MaxLength ? $"the text has {text.Length} characters, at most {MaxLength} are allowed"
        : text.AsSpan().IndexOfAny('|', '$', '`') >= 0 ? "the text holds a separator ('|', '$' or '`')"
        : text.Any(char.IsControl) ? "the text holds a control character"
        : null;

    /// <summary>all`text: a message to the public channel.</summary>
    private static void Speak(Request request)
    {
        var game = request.Game;
        var session = request.Session;
        if (!session.InGame)
        {
            Drop(request, "the player is not in the game yet");
            return;
        }

        // The text is everything after the channel; a '|' in it made further fields.
        var data = request.Data;
        var grave = data.IndexOf('`');
        if (grave < 0 || request.Args.Count != 1)
        {
            Drop(request, "all`text expected");
            return;
        }

        if (data[..grave] != Channel)
        {
            Drop(request, $"there is no channel other than \"{Channel}\"");
            return;
        }

        var text = data[(grave + 1)..];
        if (Refusal(text) is { } why)
        {
            Drop(request, why);
            return;
        }

        var characterId = session.CharacterId!.Value;
        var room = ChatRoom.For(game);
        if (!room.TrySpeak(characterId, game.Time.GetUtcNow()))
        {
            Drop(request, $"more than {ChatRoom.FloodCount} messages in {ChatRoom.FloodWindow.TotalSeconds:0} seconds");
            game.Send(session, FloodEvent, 0, string.Empty);
            return;
        }

        var hero = CharacterStore.Load(game.Db, characterId)
            ?? throw new InvalidOperationException($"The selected character {characterId} is gone.");
        var record = string.Join('`', Channel, "0", hero.Name, text, Color);
        room.Keep(record);
        game.Send(game.Sessions.Where(s => s.InGame && s.CharacterId is not null && !s.IsClosed).ToList(), MessageEvent, 0, record);
    }

    /// <summary>The index of an emotion shown above the hero.</summary>
    private static void Emote(Request request)
    {
        var game = request.Game;
        var session = request.Session;
        if (session.Get<Presence>() is null)
        {
            Drop(request, "the player is in no location");
            return;
        }

        if (!int.TryParse(request.Data, NumberStyles.None, CultureInfo.InvariantCulture, out var index) || index >= EmotionCount)
        {
            Drop(request, $"an emotion of 0 to {EmotionCount - 1} expected");
            return;
        }

        if (!ChatRoom.For(game).TryEmote(session.CharacterId!.Value, game.Time.GetUtcNow()))
        {
            Drop(request, "another emotion came too soon");
            return;
        }

        WorldPresence.For(game).SendToLocation(game, session, includeSender: false, EmotionEvent, session.UnitId,
            index.ToString(CultureInfo.InvariantCulture));
    }

    private static void Drop(Request request, string why) =>
        request.Game.Log.Error($"{request.Session}: \"{request.Name}\" with \"{LogText.Safe(request.Data)}\" dropped: {why}");
}
