using Duskvale.Server.Game;

namespace Duskvale.Server.Operations;

/// <summary>
/// A stop the operator planned: every connection is told "ServerRestart" when it is asked for and again just
/// before the end, then <see cref="Due"/> completes and the host stops the server the usual way.
/// </summary>
public sealed class PlannedStop : IDisposable
{
    public const string EventName = "ServerRestart";

    /// <summary>The players' notice reads "in 3 seconds", so the last one goes out that long before the end.</summary>
    public static readonly TimeSpan FinalWarning = TimeSpan.FromSeconds(3);

    private readonly GameServer _server;
    private readonly TimeSpan _notice;
    private readonly TaskCompletionSource<StopKind> _due = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly List<IDisposable> _timers = [];
    private readonly Lock _gate = new();
    private StopKind? _planned;

    public PlannedStop(GameServer server, TimeSpan notice)
    {
        if (notice < TimeSpan.Zero)
        {
            throw new ArgumentOutOfRangeException(nameof(notice), "The notice cannot be negative.");
        }

        _server = server;
        _notice = notice;
    }

    /// <summary>Completes with what was asked for once the notice has run out.</summary>
    public Task<StopKind> Due => _due.Task;

    /// <summary>Starts the countdown; false when one already runs (the first request keeps its time).</summary>
    public bool Begin(StopKind kind)
    {
        lock (_gate)
        {
            if (_planned is not null)
            {
                return false;
            }

            _planned = kind;
            _server.Log.Info($"Planned {(kind == StopKind.Restart ? "restart" : "shutdown")} in {_notice.TotalSeconds:0.#} s; players are told now and {FinalWarning.TotalSeconds:0} s before");
            _server.Post(Announce);
            if (_notice > FinalWarning)
            {
                _timers.Add(_server.Schedule(_notice - FinalWarning, Announce));
            }

            // Scheduled work runs on the loop after the last notice was handed to the sessions.
            _timers.Add(_server.Schedule(_notice, _ => _due.TrySetResult(kind)));
            return true;
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            foreach (var timer in _timers)
            {
                timer.Dispose();
            }

            _timers.Clear();
        }
    }

    private static void Announce(GameContext context) => context.Send(context.Sessions, EventName, 0);
}
