using System.Diagnostics;
using System.Globalization;
using System.Net;
using Duskvale.Load;
using Duskvale.Server.Accounts;
using Duskvale.Server.Content;
using Duskvale.Server.Logging;
using Duskvale.Server.Monsters;
using Duskvale.Server.Shops;
using Duskvale.Server.World;

var settings = LoadSettings.Parse(args);
if (settings is null)
{
    Console.Error.WriteLine(LoadSettings.Usage);
    return 2;
}

var stats = new LoadStats();
var root = ContentFolder.Find();
var quiet = new QuietLog();
var targets = LoadPlan.Targets(LocationCatalog.For(root, quiet), MonsterCatalog.For(root, quiet));
var items = ItemCatalog.For(root, quiet);
var good = TradeCatalog.For(root, items, quiet).Goods
    .Select(items.Find).OfType<ItemKind>().Where(k => k.IsStacked && k.Value > 0).MinBy(k => k.Value)?.Key;
var needed = (settings.Players + settings.PerLocation - 1) / settings.PerLocation;
Console.WriteLine($"// {settings.Players} players, {settings.PerLocation} per location: {needed} locations needed, {targets.Count} reachable at level 1; shop good \"{good}\"");
Console.WriteLine($"// machine: {Environment.ProcessorCount} cores, load average {File.ReadAllText("/proc/loadavg").Trim()}");

using var started = settings.Connect is null ? await ServerProcess.StartAsync(settings.Players) : null;
var endPoint = settings.Connect ?? started!.EndPoint;
var pid = settings.ServerPid ?? started?.Pid;
var tag = Random.Shared.Next(100, 999).ToString(CultureInfo.InvariantCulture);
var players = new LoadPlayer[settings.Players];
var byUnit = new System.Collections.Concurrent.ConcurrentDictionary<int, LoadPlayer>();
var observed = new System.Collections.Concurrent.ConcurrentDictionary<string, LoadPlayer>();
LoadPlayer? Find(int unit) => byUnit.GetValueOrDefault(unit);

// Each player plays from the moment it is in, so the first ones do not sit idle while the rest sign up.
using var stop = new CancellationTokenSource();
var drivers = LoadDriver.Start(players, good, stop.Token);
var clock = Stopwatch.StartNew();
var failures = 0;
var receiving = new List<Task>();

// Four players per address: the per-address connection and sign-up limits stay as they are for everyone else.
using (var gate = new SemaphoreSlim(settings.Logins))
{
    await Task.WhenAll(Enumerable.Range(0, settings.Players).Select(async i =>
    {
        await gate.WaitAsync();
        try
        {
            // Filled in order while the content has room; past that every location takes an equal share.
            var target = needed <= targets.Count ? targets[i / settings.PerLocation] : targets[i % targets.Count];
            var from = new IPAddress([127, (byte)(1 + (i / 4 / 250)), (byte)(i / 4 % 250), 1]);
            var player = await LoadPlayer.ConnectAsync(i, endPoint, from, stats);
            await player.EnterAsync(tag, AccountOptions.OwnVersion, target, LoadPlan.Spawn(target, i));
            player.ByUnit = Find;
            byUnit[player.UnitId] = player;
            player.Observer = observed.GetOrAdd(target.Name, player) == player;
            Volatile.Write(ref players[i], player);
            lock (receiving)
            {
                receiving.Add(Task.Run(player.ReceiveLoopAsync));
            }
        }
        catch (Exception e) when (e is InvalidOperationException or TimeoutException or System.Net.Sockets.SocketException)
        {
            if (Interlocked.Increment(ref failures) <= 5)
            {
                Console.WriteLine($"// login failed: {e.Message}");
            }
        }
        finally
        {
            gate.Release();
        }
    }));
}

var online = players.Where(p => p is not null).ToArray();
stats.Players = online;
Console.WriteLine($"// logged in {online.Length} of {settings.Players} in {clock.Elapsed.TotalSeconds:0} s ({failures} failed); spread: "
    + string.Join(", ", online.GroupBy(p => p.Target!.Name).Select(g => $"{g.Key} {g.Count()}")));

await using var echo = EchoProbe.Start(50, TimeSpan.FromMilliseconds(100), stats.Echo);

var report = new LoadReport(stats, pid, started);
await Task.Delay(settings.WarmUp);
if (settings.Soak is { } soak)
{
    var minutes = (int)soak.TotalMinutes;
    for (var minute = 1; minute <= minutes; minute++)
    {
        report.Begin();
        await Task.Delay(TimeSpan.FromMinutes(1));
        report.Minute(minute);
    }
}
else
{
    report.Begin();
    await Task.Delay(settings.Measured);
    report.Print(settings.Players, online.Length);
}

var dropped = Interlocked.Read(ref stats.Disconnects);
await stop.CancelAsync();
await Task.WhenAll(drivers);
foreach (var player in online)
{
    player.Close();
}

await Task.WhenAll(receiving);
return online.Length == settings.Players && dropped == 0 ? 0 : 1;
