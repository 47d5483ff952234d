using System.Runtime.CompilerServices;
using Duskvale.Server.Game;

namespace Duskvale.Server.Chat;

/// <summary>
/// The public channel of one server instance: the last messages for the backlog and each speaker's recent
/// sends for the flood limit. Game loop only; nothing of it outlives the process.
/// </summary>
internal sealed class ChatRoom
{
    public const int BacklogSize = 15;

    /// <summary>At most this many messages per speaker within <see cref="FloodWindow"/>.</summary>
    public const int FloodCount = 5;

    public static readonly TimeSpan FloodWindow = TimeSpan.FromSeconds(10);

    /// <summary>Emotions a little faster than the game's own pause between them are a tampered client.</summary>
    public static readonly TimeSpan EmotionPause = TimeSpan.FromSeconds(5);

    private static readonly ConditionalWeakTable<GameContext, ChatRoom> ByServer = [];

    private readonly Queue<string> _backlog = new();
    private readonly Dictionary<long, Queue<DateTimeOffset>> _sent = [];
    private readonly Dictionary<long, DateTimeOffset> _lastEmotion = [];

    private ChatRoom()
    {
    }

    public static ChatRoom For(GameContext game) => ByServer.GetValue(game, _ => new ChatRoom());

    /// <summary>The kept message records, oldest first.</summary>
    public IReadOnlyCollection<string> Backlog => _backlog;

    public void Keep(string record)
    {
        _backlog.Enqueue(record);
        while (_backlog.Count > BacklogSize)
        {
            _backlog.Dequeue();
        }
    }

    /// <summary>Counts a message of the character at <paramref name="now"/>; false when it is over the limit (and not counted).</summary>
    public bool TrySpeak(long characterId, DateTimeOffset now)
    {
        if (!_sent.TryGetValue(characterId, out var times))
        {
            _sent[characterId] = times = new Queue<DateTimeOffset>(FloodCount);
        }

        while (times.Count > 0 && now - times.Peek() >= FloodWindow)
        {
            times.Dequeue();
        }

        if (times.Count >= FloodCount)
        {
            return false;
        }

        times.Enqueue(now);
        return true;
    }

    /// <summary>Whether the character may show an emotion now; remembers it when so.</summary>
    public bool TryEmote(long characterId, DateTimeOffset now)
    {
        if (_lastEmotion.TryGetValue(characterId, out var last) && now - last < EmotionPause)
        {
            return false;
        }

        _lastEmotion[characterId] = now;
        return true;
    }
}
