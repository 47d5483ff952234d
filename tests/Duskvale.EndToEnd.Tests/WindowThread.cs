using System.Collections.Concurrent;
using System.Runtime.ExceptionServices;

namespace Duskvale.EndToEnd.Tests;

/// <summary>
/// The one thread every test window opens, runs and closes on: MonoGame serves only the thread that first used
/// it, and test methods run on whichever thread the runner picks.
/// </summary>
internal static class WindowThread
{
    private static readonly BlockingCollection<Job> Jobs = new();
    private static readonly Lazy<Thread> Thread = new(Start);

    /// <summary>Runs <paramref name="window"/> on the window thread and waits; its failure is rethrown here.</summary>
    /// <param name="ownLimit">The limit at which the window ends itself, if it has one; the guard waits a minute longer.</param>
    public static void Run(Action window, TimeSpan? ownLimit = null)
    {
        _ = Thread.Value;
        var job = new Job(window);
        Jobs.Add(job);
        // The scripts end their own window at their time limit; this only guards against a window that hangs, and
        // must not give up first, or the next test's window would queue behind one still running.
        var guard = TimeSpan.FromMinutes(5);
        if (ownLimit is { } limit && limit + TimeSpan.FromMinutes(1) > guard)
        {
            guard = limit + TimeSpan.FromMinutes(1);
        }

        if (!job.Done.Wait(guard))
        {
            throw new Xunit.Sdk.XunitException($"The window thread did not finish within {guard.TotalSeconds} s");
        }

        job.Failure?.Throw();
    }

    private static Thread Start()
    {
        var thread = new Thread(() =>
        {
            foreach (var job in Jobs.GetConsumingEnumerable())
            {
                try
                {
                    job.Window();
                }
                catch (Exception e)
                {
                    job.Failure = ExceptionDispatchInfo.Capture(e);
                }
                finally
                {
                    job.Done.Set();
                }
            }
        })
        {
            IsBackground = true,
            Name = "test window",
        };
        thread.Start();
        return thread;
    }

    private sealed class Job(Action window)
    {
        public Action Window { get; } = window;

        public ManualResetEventSlim Done { get; } = new();

        public ExceptionDispatchInfo? Failure { get; set; }
    }
}
