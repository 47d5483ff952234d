namespace Duskvale.Server.Game;

/// <summary>
/// Request handlers by event name, and by name plus sub-command (the first data field) for events
/// that carry one. A sub-command entry wins over the plain name.
/// </summary>
public sealed class HandlerTable
{
    private readonly Dictionary<string, Entry> _byName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Entry> _bySub = new(StringComparer.Ordinal);
    private readonly HashSet<string> _namesWithSubs = new(StringComparer.Ordinal);
    private readonly List<Action<GameContext, Net.Session>> _connected = [];
    private readonly List<Action<GameContext, Net.Session>> _disconnected = [];
    private readonly List<Action<GameContext>> _started = [];
    private Dictionary<string, Entry>.AlternateLookup<ReadOnlySpan<char>> _byNameSpan;
    private HashSet<string>.AlternateLookup<ReadOnlySpan<char>> _namesWithSubsSpan;

    public HandlerTable()
    {
        _byNameSpan = _byName.GetAlternateLookup<ReadOnlySpan<char>>();
        _namesWithSubsSpan = _namesWithSubs.GetAlternateLookup<ReadOnlySpan<char>>();
    }

    public IReadOnlyList<Action<GameContext, Net.Session>> Connected => _connected;

    public IReadOnlyList<Action<GameContext, Net.Session>> Disconnected => _disconnected;

    public IReadOnlyList<Action<GameContext>> Started => _started;

    /// <summary>Registers the handler of an event name.</summary>
    public void On(string name, RequestHandler handler, RequestAccess access = RequestAccess.Anyone)
    {
        CheckName(name);
        if (!_byName.TryAdd(name, new Entry(handler, access)))
        {
            throw new InvalidOperationException($"Two handlers for \"{name}\".");
        }
    }

    /// <summary>Registers the handler of one sub-command of an event ("Locations" + "GetDataMob").</summary>
    public void On(string name, string subCommand, RequestHandler handler, RequestAccess access = RequestAccess.Anyone)
    {
        CheckName(name);
        CheckName(subCommand);
        if (!_bySub.TryAdd(name + "|" + subCommand, new Entry(handler, access)))
        {
            throw new InvalidOperationException($"Two handlers for \"{name}|{subCommand}\".");
        }

        _namesWithSubs.Add(name);
    }

    /// <summary>Runs on the game loop when a connection opens, in registration order.</summary>
    public void OnConnected(Action<GameContext, Net.Session> action) => _connected.Add(action);

    /// <summary>Runs once on the game loop when the server has started, in registration order.</summary>
    public void OnStarted(Action<GameContext> action) => _started.Add(action);

    /// <summary>Runs on the game loop after a connection closed, in registration order.</summary>
    public void OnDisconnected(Action<GameContext, Net.Session> action) => _disconnected.Add(action);

    internal bool TryResolve(string text, out Entry entry)
    {
        var span = text.AsSpan();
        var bar = span.IndexOf('|');
        var name = bar < 0 ? span : span[..bar];
        if (bar >= 0 && _namesWithSubs.Count > 0 && _namesWithSubsSpan.Contains(name))
        {
            var rest = span[(bar + 1)..];
            var subEnd = rest.IndexOf('|');
            var key = subEnd < 0 ? span : span[..(bar + 1 + subEnd)];
            if (_bySub.GetAlternateLookup<ReadOnlySpan<char>>().TryGetValue(key, out entry))
            {
                return true;
            }
        }

        return _byNameSpan.TryGetValue(name, out entry);
    }

    private static void CheckName(string name)
    {
        if (string.IsNullOrEmpty(name) || name.Contains('|'))
        {
            throw new ArgumentException($"\"{name}\" is not an event name.");
        }
    }

    internal readonly record struct Entry(RequestHandler Handler, RequestAccess Access);
}
