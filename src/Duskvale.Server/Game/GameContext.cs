using Duskvale.Content.Wire;
using Duskvale.Server.Data;
using Duskvale.Server.Logging;
using Duskvale.Server.Net;

namespace Duskvale.Server.Game;

/// <summary>
/// What handlers work with. It belongs to the game loop: every member is used from the loop only.
/// Sends made while a request runs are held until its changes are committed and dropped if it fails.
/// </summary>
public sealed class GameContext
{
    private readonly GameServer _server;
    private readonly HashSet<Session> _sessions = [];
    private readonly List<(Session Session, byte[] Frame)> _outbox = [];
    private readonly List<Session> _staged = [];
    private IServerLog? _requestLog;

    internal GameContext(GameServer server, Database database)
    {
        _server = server;
        Db = database;
    }

    public string Identifier => _server.Options.Identifier;

    public GameServerOptions Options => _server.Options;

    public Database Db { get; }

    /// <summary>The server's log; while a request runs, its session's throttled one.</summary>
    public IServerLog Log => _requestLog ?? _server.Log;

    public TimeProvider Time => _server.Options.Time;

    /// <summary>Open connections.</summary>
    public IReadOnlyCollection<Session> Sessions => _sessions;

    /// <summary>Sends "name|unitId|field|..." to one session. A field holding '|' is a bug and throws.</summary>
    public void Send(Session session, string name, int unitId, params ReadOnlySpan<string> fields)
    {
        CheckFields(name, fields);
        _outbox.Add((session, FrameCodec.EncodeEvent(name, unitId, fields)));
    }

    /// <summary>Sends the same event to several sessions, encoded once.</summary>
    public void Send(IEnumerable<Session> sessions, string name, int unitId, params ReadOnlySpan<string> fields)
    {
        CheckFields(name, fields);
        var frame = FrameCodec.EncodeEvent(name, unitId, fields);
        foreach (var session in sessions)
        {
            _outbox.Add((session, frame));
        }
    }

    /// <summary>"ErrorServer|0|code": the refusal codes the client knows before it enters the game.</summary>
    public void SendError(Session session, int code) =>
        Send(session, ErrorServer.EventName, 0, code.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>"ErrorServer|0|ErrorWait": the in-game refusal that unblocks a waiting screen.</summary>
    public void SendErrorWait(Session session) => Send(session, ErrorServer.EventName, 0, ErrorServer.ErrorWait);

    /// <summary>A generic refusal: the in-game form once the client is in the game, else the connection error code.</summary>
    public void Refuse(Session session)
    {
        if (session.InGame)
        {
            SendErrorWait(session);
        }
        else
        {
            SendError(session, ErrorServer.ConnectionError);
        }
    }

    /// <summary>Runs work on the game loop later, as its own unit (own transaction, own sends).</summary>
    public void Post(Action<GameContext> work) => _server.Post(work);

    /// <summary>Runs work on the game loop after a delay; disposing the result cancels it.</summary>
    public IDisposable Schedule(TimeSpan delay, Action<GameContext> work) => _server.Schedule(delay, work);

    /// <summary>Sends <see cref="Log"/> to the session's log until the result is disposed.</summary>
    internal LogScope LogFor(Session session)
    {
        var scope = new LogScope(this, _requestLog);
        _requestLog = session.Log;
        return scope;
    }

    internal void AddSession(Session session) => _sessions.Add(session);

    internal void RemoveSession(Session session) => _sessions.Remove(session);

    /// <summary>Runs one unit of work: commit then send, or roll back and drop its sends.</summary>
    internal bool RunUnit<TState>(TState state, Action<GameContext, TState> work, out Exception? failure)
    {
        failure = null;
        try
        {
            work(this, state);
            Db.Commit();
            Flush();
            return true;
        }
        catch (Exception e)
        {
            failure = e;
            _outbox.Clear();
            try
            {
                Db.Rollback();
            }
            catch (Exception rollback)
            {
                Log.Error("Rollback failed: " + rollback.Message);
            }

            return false;
        }
    }

    private void Flush()
    {
        foreach (var (session, frame) in _outbox)
        {
            if (session.Stage(frame))
            {
                _staged.Add(session);
            }
        }

        _outbox.Clear();
    }

    /// <summary>Hands the committed frames of the units run since the last call to the connections' writers.</summary>
    internal void Publish()
    {
        foreach (var session in _staged)
        {
            session.Publish();
        }

        _staged.Clear();
    }

    private static void CheckFields(string name, ReadOnlySpan<string> fields)
    {
        if (string.IsNullOrEmpty(name) || name.Contains('|'))
        {
            throw new ArgumentException($"\"{LogText.Safe(name)}\" is not an event name.");
        }

        foreach (var field in fields)
        {
            if (field.Contains('|'))
            {
                throw new ArgumentException($"A field of \"{name}\" holds '|'.");
            }
        }
    }

    internal readonly struct LogScope(GameContext context, IServerLog? previous) : IDisposable
    {
        public void Dispose() => context._requestLog = previous;
    }
}
