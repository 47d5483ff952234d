using System.CommandLine;
using System.Net;
using System.Runtime.InteropServices;
using Duskvale.Server;
using Duskvale.Server.Accounts;
using Duskvale.Server.Logging;
using Duskvale.Server.Mail;
using Duskvale.Server.Monsters;

var listen = new Option<IPEndPoint>("--listen")
{
    Description = "Address and port to listen on, ADDRESS:PORT",
    DefaultValueFactory = _ => new IPEndPoint(IPAddress.Any, GameServerOptions.DefaultPort),
    CustomParser = result =>
    {
        var text = result.Tokens.Count > 0 ? result.Tokens[0].Value : string.Empty;
        if (IPEndPoint.TryParse(text, out var endPoint) && text.Contains(':') && !text.EndsWith(':'))
        {
            return endPoint;
        }

        result.AddError($"--listen: \"{text}\" is not ADDRESS:PORT (for example 0.0.0.0:25002).");
        return null;
    },
};
var db = new Option<string>("--db") { Description = "Database file", DefaultValueFactory = _ => "duskvale.db" };
var content = new Option<string?>("--content") { Description = "Content folder the clients load (found beside the binaries or in the checkout when not given)" };
var id = new Option<string>("--id") { Description = "Identifier announced to clients", DefaultValueFactory = _ => "Ukraine#1" };
var status = new Option<int>("--status") { Description = "Status announced to clients (1, 2 or 3)", DefaultValueFactory = _ => 1 };
status.Validators.Add(result =>
{
    if (result.GetValueOrDefault<int>() is < 1 or > 3)
    {
        result.AddError("--status must be 1, 2 or 3.");
    }
});

var acceptVersion = new Option<string[]>("--accept-version")
{
    Description = "A further client version allowed to log in (repeatable); this build's own version is always allowed",
    AllowMultipleArgumentsPerToken = true,
};

var maxConnections = new Option<int>("--max-connections")
{
    Description = "Open connections in all",
    DefaultValueFactory = _ => new GameServerOptions().MaxConnections,
};
var maxPerAddress = new Option<int>("--max-connections-per-address")
{
    Description = "Open connections from one IPv4 address or IPv6 /64",
    DefaultValueFactory = _ => new GameServerOptions().MaxConnectionsPerAddress,
};
var loginTimeout = new Option<double>("--login-timeout")
{
    Description = "Seconds a connection may stay open without signing in",
    DefaultValueFactory = _ => new GameServerOptions().LoginTimeout!.Value.TotalSeconds,
};
var killWait = new Option<double>("--kill-wait")
{
    Description = "Seconds after entering a location before a kill report pays",
    DefaultValueFactory = _ => new KillOptions().AfterEntry.TotalSeconds,
};
var killBurst = new Option<int>("--kill-burst")
{
    Description = "Kill reports paid in a row",
    DefaultValueFactory = _ => new KillOptions().Burst,
};
var killInterval = new Option<double>("--kill-interval")
{
    Description = "Seconds after which one more kill report pays once a burst is spent",
    DefaultValueFactory = _ => new KillOptions().Interval.TotalSeconds,
};
killWait.Validators.Add(result =>
{
    var seconds = result.GetValueOrDefault<double>();
    if (!double.IsFinite(seconds) || seconds < 0 || seconds > 3600)
    {
        result.AddError("--kill-wait must be between 0 and 3600 seconds.");
    }
});
killInterval.Validators.Add(result =>
{
    var seconds = result.GetValueOrDefault<double>();
    if (!double.IsFinite(seconds) || seconds <= 0 || seconds > 3600)
    {
        result.AddError("--kill-interval must be more than 0 and at most 3600 seconds.");
    }
});

foreach (var count in new[] { maxConnections, maxPerAddress, killBurst })
{
    count.Validators.Add(result =>
    {
        if (result.GetValueOrDefault<int>() < 1)
        {
            result.AddError($"{count.Name} must be at least 1.");
        }
    });
}

loginTimeout.Validators.Add(result =>
{
    if (LoginTimeout(result.GetValueOrDefault<double>()) <= TimeSpan.Zero)
    {
        result.AddError("--login-timeout must be a positive number of seconds.");
    }
});

var root = new RootCommand("Duskvale game server")
{
    listen, db, content, id, status, acceptVersion, maxConnections, maxPerAddress, loginTimeout, killWait, killBurst, killInterval,
};
var adminLogin = new Argument<string>("login") { Description = "The account's login" };
var revoke = new Option<bool>("--revoke") { Description = "Take the rights away instead" };
var adminCommand = new Command("admin", "Give an account administrator rights (run while the server is stopped)") { adminLogin, revoke, db };
adminCommand.SetAction(parse =>
{
    var log = StandardErrorLog.Instance;
    var login = parse.GetValue(adminLogin)!;
    try
    {
        if (Duskvale.Server.Admin.AdminAccounts.Mark(parse.GetValue(db)!, login, !parse.GetValue(revoke), log))
        {
            return 0;
        }

        log.Error($"No account has the login \"{LogText.Safe(login)}\".");
        return 1;
    }
    catch (Exception e) when (e is InvalidOperationException or Microsoft.Data.Sqlite.SqliteException or IOException)
    {
        log.Error($"Cannot mark the account in {parse.GetValue(db)}: {e.Message}");
        return 1;
    }
});
root.Subcommands.Add(adminCommand);

root.SetAction(async parse =>
{
    var log = StandardErrorLog.Instance;
    GameServerOptions options;
    try
    {
        options = new GameServerOptions
        {
            Listen = parse.GetValue(listen)!,
            DatabasePath = parse.GetValue(db)!,
            ContentPath = parse.GetValue(content),
            Identifier = parse.GetValue(id)!,
            Status = parse.GetValue(status),
            MaxConnections = parse.GetValue(maxConnections),
            MaxConnectionsPerAddress = parse.GetValue(maxPerAddress),
            LoginTimeout = LoginTimeout(parse.GetValue(loginTimeout)),
            Accounts = new AccountOptions
            {
                AcceptedClientVersions = [AccountOptions.OwnVersion, .. parse.GetValue(acceptVersion) ?? []],
            },
            Kills = new KillOptions
            {
                AfterEntry = TimeSpan.FromSeconds(parse.GetValue(killWait)),
                Burst = parse.GetValue(killBurst),
                Interval = TimeSpan.FromSeconds(parse.GetValue(killInterval)),
            },
            Log = log,
        };
        options.Validate();
    }
    catch (ArgumentException e)
    {
        log.Error(e.Message);
        return 2;
    }

    using var stop = new CancellationTokenSource();
    void OnSignal(PosixSignalContext context)
    {
        context.Cancel = true;
        stop.Cancel();
    }

    using var sigint = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal);
    using var sigterm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal);

    GameServer server;
    try
    {
        server = GameServer.Start(options);
    }
    catch (Exception e)
    {
        log.Error($"Cannot start on {options.Listen} with {options.DatabasePath}: {e.Message}");
        return 1;
    }

    try
    {
        await Task.Delay(Timeout.Infinite, stop.Token);
    }
    catch (OperationCanceledException)
    {
    }

    await server.StopAsync();
    return 0;
});

var letterDb = new Option<string>("--db") { Description = "Database file of the server (it may be running)", DefaultValueFactory = _ => "duskvale.db" };
var letterContent = new Option<string?>("--content") { Description = "Content folder the rewards are checked against" };
var letterTo = new Option<string?>("--to") { Description = "The character's name" };
var letterEveryone = new Option<bool>("--everyone") { Description = "Every character of the server" };
var letterRu = new Option<string>("--ru") { Description = "The text in Russian", Required = true };
var letterEn = new Option<string>("--en") { Description = "The text in English", Required = true };
var letterReward = new Option<string[]>("--reward")
{
    Description = "A reward KEY*COUNT (repeatable), for example \"[IT]Silver*500\"",
    AllowMultipleArgumentsPerToken = true,
};
var letter = new Command("letter", "Sends a server message, with rewards if given, to one character or to everyone")
{
    letterDb, letterContent, letterTo, letterEveryone, letterRu, letterEn, letterReward,
};
letter.SetAction(parse =>
{
    var log = StandardErrorLog.Instance;
    var to = parse.GetValue(letterTo);
    if ((to is null) == !parse.GetValue(letterEveryone))
    {
        log.Error("letter: give either --to NAME or --everyone.");
        return 2;
    }

    try
    {
        var sent = OperatorLetter.Send(
            parse.GetValue(letterDb)!,
            parse.GetValue(letterContent) ?? Duskvale.Server.Content.ContentFolder.Find(),
            to,
            parse.GetValue(letterRu)!,
            parse.GetValue(letterEn)!,
            parse.GetValue(letterReward) ?? [],
            log,
            TimeProvider.System);
        log.Info($"letter: written for {sent} character(s)");
        return 0;
    }
    catch (Exception e) when (e is ArgumentException or InvalidOperationException or Microsoft.Data.Sqlite.SqliteException or IOException)
    {
        log.Error("letter: " + e.Message);
        return 1;
    }
});
root.Subcommands.Add(letter);

// NaN, infinite or out of range becomes zero, which the settings check refuses with its own message.
static TimeSpan LoginTimeout(double seconds) =>
    double.IsFinite(seconds) && seconds > 0 && seconds < TimeSpan.MaxValue.TotalSeconds / 2 ? TimeSpan.FromSeconds(seconds) : TimeSpan.Zero;

return await root.Parse(args).InvokeAsync(new InvocationConfiguration { ProcessTerminationTimeout = null });
