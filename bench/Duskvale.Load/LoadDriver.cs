/*
 * Paces the simulated players from a few dedicated threads that poll every 10 ms. Start splits the
 * array among the threads, and Run keeps a Due record per player with the next time for each kind
 * of message. Players can be added while it runs, and closed ones are skipped.
 */
namespace Duskvale.Load;

/// <summary>
/// Sends what playing clients send, on a few threads that each own a share of the players: a move every
/// half second, a skill every 10 s, a chat line a minute, a purchase and its sale every 30 s, a keep-alive every 30 s.
/// </summary>
internal static class LoadDriver
{
    public const int MovesPerSecond = 2;

    private static readonly TimeSpan Tick = TimeSpan.FromMilliseconds(10);

    /// <summary>Drives the players of the array as they appear in it (null until logged in).</summary>
    public static Task[] Start(LoadPlayer?[] players, string? good, CancellationToken stop)
    {
        // A quarter of the processors, at least one and at most four: 8 give 2 threads, 2 give 1,
        // 32 give 4.
        var threads = Math.Clamp(Environment.ProcessorCount / 4, 1, 4);
        return Enumerable.Range(0, threads)
            .Select(t => Task.Factory.StartNew(
                () => Run(players, t, threads, good, stop),
                stop,
                TaskCreationOptions.LongRunning,
                TaskScheduler.Default))
            .ToArray();
    }

    private static void Run(LoadPlayer?[] players, int share, int shares, string? good, CancellationToken stop)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var random = new Random(share);
        var move = TimeSpan.FromSeconds(1.0 / MovesPerSecond);
        var next = new Due?[players.Length];
        while (!stop.IsCancellationRequested)
        {
            var now = clock.Elapsed;
            // Striding by the number of shares keeps players apart: with 3 threads, share 1 takes
            // 1, 4, 7 and so on, so a Due needs no lock.
            for (var i = share; i < players.Length; i += shares)
            {
                var player = Volatile.Read(ref players[i]);
                if (player is null || player.Closed)
                {
                    continue;
                }

                // The schedule starts when the player is first seen, so a late arrival has no
                // backlog to catch up.
                var due = next[i] ??= new Due(random, move, now);
                if (now >= due.Move)
                {
                    player.SendMove(due.Step++, 1.6f);
                    // Adding to the due time, not to now, keeps the average rate when a pass runs
                    // late.
                    due.Move += move;
                }

                if (now >= due.Skill)
                {
                    // Target must be set, so a player belongs in the array only after EnterAsync
                    // has finished.
                    player.SendSkill(player.Target!.Monster);
                    due.Skill += TimeSpan.FromSeconds(10);
                }

                if (now >= due.Chat)
                {
                    player.SendChat(due.Step);
                    due.Chat += TimeSpan.FromSeconds(60);
                }

                if (now >= due.Shop && good is not null)
                {
                    // Sells if a purchase is waiting, otherwise buys; at 15 s a turn, the pair
                    // takes 30 s.
                    if (!player.TrySendSale())
                    {
                        player.SendBuy(good);
                    }

                    due.Shop += TimeSpan.FromSeconds(15);
                }

                if (now >= due.KeepAlive)
                {
                    player.SendKeepAlive();
                    due.KeepAlive += TimeSpan.FromSeconds(30);
                }
            }

            Thread.Sleep(Tick);
        }
    }

    /// <summary>
    /// Random first times within each period keep the players from sending in step.
    /// </summary>
    private sealed class Due(Random random, TimeSpan move, TimeSpan from)
    {
        public TimeSpan Move = from + (move * random.NextDouble());

        public TimeSpan Skill = from + TimeSpan.FromSeconds(10 * random.NextDouble());

        public TimeSpan Chat = from + TimeSpan.FromSeconds(60 * random.NextDouble());

        public TimeSpan Shop = from + TimeSpan.FromSeconds(15 * random.NextDouble());

        public TimeSpan KeepAlive = from + TimeSpan.FromSeconds(30 * random.NextDouble());

        public int Step;
    }
}
