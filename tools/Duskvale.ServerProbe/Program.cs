using System.Diagnostics;
using System.Globalization;
using System.Net;
using Duskvale.ServerProbe;

// Checks a running server on this machine against two ways to shut players out: one address opening
// more connections than the server has places, and wrong passwords sent from elsewhere. Loopback only,
// bounded in connections and time.
var settings = ProbeSettings.Parse(args);
if (settings is null)
{
    Console.Error.WriteLine(ProbeSettings.Usage);
    return 2;
}

var ok = true;
var clock = Stopwatch.StartNew();
string Stamp() => $"[{clock.Elapsed.TotalSeconds,6:0.0} s]";

// 1. The flood: many idle connections from one address, each checking in now and then.
Console.WriteLine($"{Stamp()} opening {settings.Sockets} connections from {settings.Hog}");
var hogs = new List<ProbeClient>();
int greeted = 0, refused = 0, unreachable = 0;
using (var gate = new SemaphoreSlim(64))
{
    var opened = await Task.WhenAll(Enumerable.Range(0, settings.Sockets).Select(async _ =>
    {
        await gate.WaitAsync();
        try
        {
            var client = await ProbeClient.ConnectAsync(settings.Server, settings.Hog, TimeSpan.FromSeconds(5));
            if (client is null)
            {
                return (Client: (ProbeClient?)null, Greeted: false, Reached: false);
            }

            var greeting = await client.ReadAsync(TimeSpan.FromSeconds(5));
            if (greeting?.StartsWith("Connected|", StringComparison.Ordinal) == true)
            {
                return (Client: client, Greeted: true, Reached: true);
            }

            client.Dispose();
            return (Client: null, Greeted: false, Reached: true);
        }
        finally
        {
            gate.Release();
        }
    }));
    foreach (var (client, isGreeted, reached) in opened)
    {
        if (client is not null)
        {
            hogs.Add(client);
        }

        if (isGreeted)
        {
            greeted++;
        }
        else if (reached)
        {
            refused++;
        }
        else
        {
            unreachable++;
        }
    }
}

Console.WriteLine($"{Stamp()} from {settings.Hog}: {greeted} greeted, {refused} closed without a greeting, {unreachable} not connected");

using var stopHogs = new CancellationTokenSource(settings.Hold);
var closedAt = new List<double>();
var keepAlives = hogs.Select(hog => Task.Run(async () =>
{
    while (!stopHogs.IsCancellationRequested)
    {
        try
        {
            await hog.SendAsync("CheckConnect|");
        }
        catch (Exception e) when (e is System.Net.Sockets.SocketException or ObjectDisposedException)
        {
            lock (closedAt)
            {
                closedAt.Add(clock.Elapsed.TotalSeconds);
            }

            return;
        }

        if (await hog.ReadAsync(TimeSpan.FromSeconds(5)) is null && !stopHogs.IsCancellationRequested)
        {
            lock (closedAt)
            {
                closedAt.Add(clock.Elapsed.TotalSeconds);
            }

            return;
        }

        try
        {
            await Task.Delay(settings.KeepAlive, stopHogs.Token);
        }
        catch (OperationCanceledException)
        {
        }
    }
})).ToArray();

// 2. A player from another address while the flood holds its connections.
var login = "probe" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + Random.Shared.Next(1000, 9999).ToString(CultureInfo.InvariantCulture);
const string Password = "right-Pw-1";
var player = await ProbeClient.ConnectAsync(settings.Server, settings.Other, TimeSpan.FromSeconds(5));
var playerGreeting = player is null ? null : await player.ReadAsync(TimeSpan.FromSeconds(5));
if (player is null || playerGreeting?.StartsWith("Connected|", StringComparison.Ordinal) != true)
{
    Console.WriteLine($"{Stamp()} FAIL: a player from {settings.Other} got no greeting while the flood held its connections");
    ok = false;
}
else
{
    var registered = await RegisterAsync(player, login);
    await player.SendAsync($"Auntefications|{settings.Version}`{login}`{Password}");
    var answer = await player.ReadAsync(TimeSpan.FromSeconds(30));
    var signedIn = registered == "CreateAccountDone|0" && answer == "AunteficationsDone|0";
    Console.WriteLine($"{Stamp()} {(signedIn ? "PASS" : "FAIL")}: a player from {settings.Other} registered \"{login}\" ({registered ?? "no answer"}) and logged in ({answer ?? "no answer"}) while the flood held its connections");
    ok &= signedIn;
}

player?.Dispose();

await Task.WhenAll(keepAlives);
var open = greeted - closedAt.Count;
var held = $"held for up to {settings.Hold.TotalSeconds:0} s with a keep-alive every {settings.KeepAlive.TotalSeconds:0} s";
Console.WriteLine(closedAt.Count == 0
    ? $"{Stamp()} {held}: all {greeted} flood connections still open"
    : $"{Stamp()} {held}: {closedAt.Count} flood connections closed by the server (between {closedAt.Min():0.0} s and {closedAt.Max():0.0} s), {open} still open");
foreach (var hog in hogs)
{
    hog.Dispose();
}

// 3. Wrong passwords from one address at an account whose owner is at another, then the owner with the right one.
var victim = login + "v";
using (var setup = await ProbeClient.ConnectAsync(settings.Server, settings.Hog, TimeSpan.FromSeconds(5)))
{
    var registered = setup is null || await setup.ReadAsync(TimeSpan.FromSeconds(5)) is null ? null : await RegisterAsync(setup, victim);
    Console.WriteLine($"{Stamp()} the owner registered \"{victim}\" from {settings.Hog}: {registered ?? "no connection"}");
    if (registered != "CreateAccountDone|0")
    {
        Console.WriteLine("probe failed");
        return 1;
    }
}

var attacker = await ProbeClient.ConnectAsync(settings.Server, settings.Other, TimeSpan.FromSeconds(5));
if (attacker is null || await attacker.ReadAsync(TimeSpan.FromSeconds(5)) is null)
{
    Console.WriteLine($"{Stamp()} FAIL: no connection from {settings.Other} for the password guesses");
    return 1;
}

for (var i = 0; i < settings.Wrong; i++)
{
    var started = clock.Elapsed;
    await attacker.SendAsync($"Auntefications|{settings.Version}`{victim}`guess-{i}");
    var answer = await attacker.ReadAsync(TimeSpan.FromSeconds(60));
    Console.WriteLine($"{Stamp()} wrong password {i + 1} from {settings.Other}: {answer ?? "no answer"} after {(clock.Elapsed - started).TotalSeconds:0.0} s");
}

attacker.Dispose();
using (var owner = await ProbeClient.ConnectAsync(settings.Server, settings.Hog, TimeSpan.FromSeconds(5)))
{
    var greeting = owner is null ? null : await owner.ReadAsync(TimeSpan.FromSeconds(5));
    if (owner is null || greeting is null)
    {
        Console.WriteLine($"{Stamp()} FAIL: the owner got no connection from {settings.Hog}");
        return 1;
    }

    var started = clock.Elapsed;
    await owner.SendAsync($"Auntefications|{settings.Version}`{victim}`{Password}");
    var answer = await owner.ReadAsync(TimeSpan.FromSeconds(60));
    var signedIn = answer == "AunteficationsDone|0";
    Console.WriteLine($"{Stamp()} {(signedIn ? "PASS" : "FAIL")}: the owner from {settings.Hog} with the right password: {answer ?? "no answer"} after {(clock.Elapsed - started).TotalSeconds:0.0} s");
    ok &= signedIn;

    // 4. Nonsense from the signed-in session, within its request rate: the server's log shows what it costs.
    if (signedIn && settings.Noise > 0)
    {
        for (var i = 0; i < settings.Noise; i++)
        {
            await owner.SendAsync("NoSuchRequest|" + i.ToString(CultureInfo.InvariantCulture));
            if (i % 25 == 24)
            {
                await Task.Delay(500);
            }
        }

        await owner.SendAsync("CheckConnect|");
        var alive = await owner.ReadAsync(TimeSpan.FromSeconds(10));
        Console.WriteLine($"{Stamp()} sent {settings.Noise} unknown requests at 50 a second from the signed-in session; then the keep-alive: {alive ?? "no answer"} (count the server's \"unknown request\" lines)");
    }
}

Console.WriteLine(ok ? "probe passed" : "probe failed");
return ok ? 0 : 1;

static async Task<string?> RegisterAsync(ProbeClient client, string login)
{
    await client.SendAsync($"CreateAccount|{login}`{Password}");
    return await client.ReadAsync(TimeSpan.FromSeconds(30));
}
