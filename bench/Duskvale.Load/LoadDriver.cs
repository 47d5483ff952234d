namespace Duskvale.Load;

/// <summary>
/// Sends what playing clients send, on a few threads that each own a share of the players: a move every
/// half second, a skill every 10 s, a chat line a minute, a purchase and its sale every 30 s, a keep-alive every 30 s.
/// </summary>
internal static class LoadDriver
{
    public const int MovesPerSecond = 2;

    private static readonly TimeSpan Tick = TimeSpan.FromMilliseconds(10);

    public static Task[] Start(IReadOnlyList<LoadPlayer> players, string? good, CancellationToken stop)
    {
        var threads = Math.Clamp(Environment.ProcessorCount / 4, 1, 4);
        return Enumerable.Range(0, threads)
            .Select(t => Task.Factory.StartNew(
                () => Run(players.Where((_, i) => i % threads == t).ToArray(), good, stop),
                stop,
                TaskCreationOptions.LongRunning,
                TaskScheduler.Default))
            .ToArray();
    }

    private static void Run(LoadPlayer[] players, string? good, CancellationToken stop)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var random = new Random(players.Length);
        var move = TimeSpan.FromSeconds(1.0 / MovesPerSecond);
        var next = players.Select(_ => new Due(random, move)).ToArray();
        while (!stop.IsCancellationRequested)
        {
            var now = clock.Elapsed;
            for (var i = 0; i < players.Length; i++)
            {
                var player = players[i];
                if (player.Closed)
                {
                    continue;
                }

                var due = next[i];
                if (now >= due.Move)
                {
                    player.SendMove(due.Step++, 1.6f);
                    due.Move += move;
                }

                if (now >= due.Skill)
                {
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

    private sealed class Due(Random random, TimeSpan move)
    {
        public TimeSpan Move = move * random.NextDouble();

        public TimeSpan Skill = TimeSpan.FromSeconds(10 * random.NextDouble());

        public TimeSpan Chat = TimeSpan.FromSeconds(60 * random.NextDouble());

        public TimeSpan Shop = TimeSpan.FromSeconds(15 * random.NextDouble());

        public TimeSpan KeepAlive = TimeSpan.FromSeconds(30 * random.NextDouble());

        public int Step;
    }
}
