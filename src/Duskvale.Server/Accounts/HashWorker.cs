using Duskvale.Server.Game;

namespace Duskvale.Server.Accounts;

/// <summary>
/// Runs password hashing off the game loop and hands the result back to it. Hashing takes a
/// good part of a second by design; on the loop it would stall every other player. At most a few
/// hashes run at once so pool threads stay free, and the waiting line is bounded.
/// </summary>
internal sealed class HashWorker
{
    private readonly SemaphoreSlim _running;
    private readonly int _maxQueued;
    private int _queued;

    public HashWorker(int maxConcurrent, int maxQueued)
    {
        _running = new SemaphoreSlim(maxConcurrent, maxConcurrent);
        _maxQueued = maxQueued;
    }

    /// <summary>
    /// Computes <paramref name="work"/> on the thread pool, then posts <paramref name="then"/> with its
    /// result to the game loop as a unit of its own. False (and nothing runs) when the line is full.
    /// A failing computation posts <paramref name="failed"/> instead, so the requester is always answered.
    /// </summary>
    public bool TryRun<T>(GameContext game, Func<T> work, Action<GameContext, T> then, Action<GameContext, Exception> failed)
    {
        if (Interlocked.Increment(ref _queued) > _maxQueued)
        {
            Interlocked.Decrement(ref _queued);
            return false;
        }

        _ = RunAsync(game, work, then, failed);
        return true;
    }

    private async Task RunAsync<T>(GameContext game, Func<T> work, Action<GameContext, T> then, Action<GameContext, Exception> failed)
    {
        T result;
        try
        {
            await _running.WaitAsync().ConfigureAwait(false);
            try
            {
                result = await Task.Run(work).ConfigureAwait(false);
            }
            finally
            {
                _running.Release();
            }
        }
        catch (Exception e)
        {
            Interlocked.Decrement(ref _queued);
            game.Post(c => failed(c, e));
            return;
        }

        Interlocked.Decrement(ref _queued);
        game.Post(c => then(c, result));
    }
}
