/*
 * Defines the command line of the game server and runs what it asks for. The root command starts
 * the server and waits for a signal or a planned stop; its subcommands mark administrators, write
 * letters, back up the database, and ask a running server to restart or shut down. Options,
 * validators and commands are all built first; the last statements merge the settings sources into
 * one argument list, parse it and invoke the chosen action. The actions return 0 for success, 1
 * for a failed operation, 2 for refused settings, and the root action has a separate code for a
 * restart.
 */
using System.CommandLine;
using System.Net;
using System.Runtime.InteropServices;
using Duskvale.Server;
using Duskvale.Server.Accounts;
using Duskvale.Server.Logging;
using Duskvale.Server.Mail;
using Duskvale.Server.Monsters;
using Duskvale.Server.Operations;

// The service manager has to be set up to restart on this number, and the description of the
// restart command below spells it out as text; change them together.
const int RestartExitCode = 75;

var listen = new Option<IPEndPoint>("--listen")
{
    Description = "Address and port to listen on, ADDRESS:PORT",
    DefaultValueFactory = _ => new IPEndPoint(IPAddress.Any, GameServerOptions.DefaultPort),
    CustomParser = result =>
    {
        // A flag without a value leaves no token; the empty text then fails the parse below and
        // gets the same error message.
        var text = result.Tokens.Count > 0 ? result.Tokens[0].Value : string.Empty;
        if (IPEndPoint.TryParse(text, out var endPoint) && text.Contains(':') && !text.EndsWith(':'))
        {
            return endPoint;
        }

        result.AddError($"--listen: \"{text}\" is not ADDRESS:PORT (for example 0.0.0.0:25002).");
        return null;
    },
};
// This option object and the postgres one are shared by the root and admin commands; the letter,
// backup and stop commands declare their own --db with the same default. A relative path depends
// on the working directory, so commands meant for one server must lead to the same file.
var db = new Option<string>("--db") { Description = "Database file (with --postgres, the server's lock and request files are named after it)", DefaultValueFactory = _ => "duskvale.db" };
var postgres = new Option<string?>("--postgres") { Description = "PostgreSQL connection string (Host=...;Database=...;Username=...); the store instead of the SQLite file" };
var content = new Option<string?>("--content") { Description = "Content folder the clients load (found beside the binaries or in the checkout when not given)" };
var id = new Option<string>("--id") { Description = "Identifier announced to clients", DefaultValueFactory = _ => "Ukraine#1" };
var status = new Option<int>("--status") { Description = "Status announced to clients (1, 2 or 3)", DefaultValueFactory = _ => 1 };
status.Validators.Add(result =>
{
    // Parsed comes first so that text that is no number skips the range test and gets just the
    // parser's error. The later validators follow the same pattern.
    if (Parsed(result, out int number) && number is (< 1 or > 3))
    {
        result.AddError("--status must be 1, 2 or 3.");
    }
});

var acceptVersion = new Option<string[]>("--accept-version")
{
    Description = "A further client version allowed to log in (repeatable); this build's own version is always allowed",
    AllowMultipleArgumentsPerToken = true,
};

var passwordIterations = new Option<int>("--password-iterations")
{
    Description = "PBKDF2 rounds for new password hashes; lower it only on throw-away test servers (load runs), since a server with more raises stored hashes at their next login",
    DefaultValueFactory = _ => AccountOptions.ProductionIterations,
};
passwordIterations.Validators.Add(result =>
{
    // The upper bound comes from PasswordHash and is used in the message too, so a change there
    // carries over to both.
    if (Parsed(result, out int rounds) && rounds is < 1 or > PasswordHash.MaxIterations)
    {
        result.AddError($"--password-iterations must be between 1 and {PasswordHash.MaxIterations}.");
    }
});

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
// The defaults of the kill flags are read from a fresh KillOptions, so the numbers are kept in one
// place and the help text follows them.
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
    // NaN compares false with both bounds and would slip through without the IsFinite test. Zero
    // is allowed here, unlike for the interval below.
    if (Parsed(result, out double seconds) && (!double.IsFinite(seconds) || seconds < 0 || seconds > 3600))
    {
        result.AddError("--kill-wait must be between 0 and 3600 seconds.");
    }
});
killInterval.Validators.Add(result =>
{
    if (Parsed(result, out double seconds) && (!double.IsFinite(seconds) || seconds <= 0 || seconds > 3600))
    {
        result.AddError("--kill-interval must be more than 0 and at most 3600 seconds.");
    }
});

// These three flags share one lower bound. Each pass of the loop has its own count variable, so a
// validator reports the name of its own flag.
foreach (var count in new[] { maxConnections, maxPerAddress, killBurst })
{
    count.Validators.Add(result =>
    {
        if (Parsed(result, out int number) && number < 1)
        {
            result.AddError($"{count.Name} must be at least 1.");
        }
    });
}

loginTimeout.Validators.Add(result =>
{
    // The conversion turns NaN, infinite, negative and far too large values into zero, so this one
    // comparison covers them all; 30 passes, -5 becomes zero and is refused.
    if (Parsed(result, out double seconds) && LoginTimeout(seconds) <= TimeSpan.Zero)
    {
        result.AddError("--login-timeout must be a positive number of seconds.");
    }
});

var worldHour = new Option<int?>("--world-hour")
{
    Description = "World hour (0 to 23) the world clock is set to at the start, for demonstrations and tests; the calendar's own hour when not given",
};
worldHour.Validators.Add(result =>
{
    // An hour that was not given is null, which matches neither pattern and so passes; the clock
    // then gets no start hour.
    if (Parsed(result, out int? hour) && hour is < 0 or > 23)
    {
        result.AddError("--world-hour must be between 0 and 23.");
    }
});
var rainChance = new Option<int>("--rain-chance")
{
    Description = "Chance in percent that a spell of three world hours is rain (0 never, 100 always)",
    DefaultValueFactory = _ => new Duskvale.Server.World.WorldTimeOptions().RainChance,
};
rainChance.Validators.Add(result =>
{
    if (Parsed(result, out int chance) && chance is < 0 or > 100)
    {
        result.AddError("--rain-chance must be between 0 and 100.");
    }
});

var restartNotice = new Option<double>("--restart-notice")
{
    Description = "Seconds between a planned restart or shutdown being asked for and the server stopping; players are told at the start and 3 s before the end",
    DefaultValueFactory = _ => 300,
};
restartNotice.Validators.Add(result =>
{
    // Zero passes and the upper limit is one day. The value is turned into a TimeSpan after the
    // server has started, so NaN or an infinite number has to be stopped here.
    if (Parsed(result, out double seconds) && (!double.IsFinite(seconds) || seconds < 0 || seconds > 86400))
    {
        result.AddError("--restart-notice must be between 0 and 86400 seconds.");
    }
});

var payments = new Option<string>("--payments")
{
    Description = "Who confirms purchases priced in money: none (the default: such offers are refused with a message) or test (every one is granted, no money moves; for test servers only)",
    DefaultValueFactory = _ => "none",
};
// With the parser refusing other words, the root action can compare with "test" and treat what is
// left as "none".
payments.AcceptOnlyFromAmong("none", "test");
// The root action turns a value above 0 into a TimeSpan and anything else into null: 180 gives
// three hours, 0 gives no schedule.
var siegeEvery = new Option<double>("--siege-every")
{
    Description = "Minutes between the end of one village siege and the start of the next; 0 leaves sieges to the admin console",
    DefaultValueFactory = _ => 180,
};
var siegeLength = new Option<double>("--siege-length")
{
    Description = "Minutes a village siege lasts",
    DefaultValueFactory = _ => new Duskvale.Server.Events.EventOptions().SiegeLength.TotalMinutes,
};
var siegeAtStart = new Option<bool>("--siege-at-start") { Description = "Start a village siege as soon as the server is up" };

// No action reads this option; it is handed to SettingsSources.Merge at the end, before the real
// parse. It is listed in the root command so that the parser knows the flag and the help shows it.
var config = new Option<string?>("--config")
{
    Description = "Settings file: a JSON object naming flags without their dashes, for example "
        + "{\"listen\": \"0.0.0.0:25002\", \"db\": \"/var/lib/duskvale/duskvale.db\", \"max-connections\": 500, \"accept-version\": [\"1.0.3\"]}. "
        + "Every flag can also be set by an environment variable DUSKVALE_<FLAG> (DUSKVALE_MAX_CONNECTIONS=500; lists comma-separated), "
        + "and the file by DUSKVALE_CONFIG. A flag given here wins over the environment, the environment over the file, the file over the default",
};

// A new server flag has to be added to this list to be recognised, and read in the root action to
// have an effect.
var root = new RootCommand("Duskvale game server. Stop it with SIGTERM or Ctrl+C; announce a stop to the players with the restart and shutdown commands")
{
    listen, db, postgres, content, id, status, acceptVersion, passwordIterations, maxConnections, maxPerAddress, loginTimeout, killWait, killBurst, killInterval, worldHour, rainChance, restartNotice,
    payments, siegeEvery, siegeLength, siegeAtStart, config,
};
var adminLogin = new Argument<string>("login") { Description = "The account's login" };
var revoke = new Option<bool>("--revoke") { Description = "Take the rights away instead" };
var adminCommand = new Command("admin", "Give an account administrator rights (run while the server is stopped)") { adminLogin, revoke, db, postgres };
adminCommand.SetAction(parse =>
{
    var log = StandardErrorLog.Instance;
    var login = parse.GetValue(adminLogin)!;
    try
    {
        // The fourth argument is true to grant the rights and false to take them away, hence the
        // negated --revoke. A false result means that no account has the login, which ends with
        // code 1.
        if (Duskvale.Server.Admin.AdminAccounts.Mark(parse.GetValue(db)!, parse.GetValue(postgres), login, !parse.GetValue(revoke), log))
        {
            return 0;
        }

        log.Error($"No account has the login \"{LogText.Safe(login)}\".");
        return 1;
    }
    catch (Exception e) when (e is InvalidOperationException or System.Data.Common.DbException or IOException)
    {
        log.Error($"Cannot mark the account in {parse.GetValue(db)}: {e.Message}");
        return 1;
    }
});
root.Subcommands.Add(adminCommand);

// The steps run in a fixed order: build and check the options, take over the signals, start the
// server, open the ways to ask for a stop, wait, then stop. A failure in the first step returns 2,
// a failed start returns 1.
root.SetAction(async parse =>
{
    var log = StandardErrorLog.Instance;
    GameServerOptions options;
    try
    {
        // The build's own version is put in front of the --accept-version values, so that flag can
        // add versions but not remove this one.
        options = new GameServerOptions
        {
            Listen = parse.GetValue(listen)!,
            DatabasePath = parse.GetValue(db)!,
            Postgres = parse.GetValue(postgres),
            ContentPath = parse.GetValue(content),
            Identifier = parse.GetValue(id)!,
            Status = parse.GetValue(status),
            MaxConnections = parse.GetValue(maxConnections),
            MaxConnectionsPerAddress = parse.GetValue(maxPerAddress),
            LoginTimeout = LoginTimeout(parse.GetValue(loginTimeout)),
            Accounts = new AccountOptions
            {
                AcceptedClientVersions = [AccountOptions.OwnVersion, .. parse.GetValue(acceptVersion) ?? []],
                PasswordIterations = parse.GetValue(passwordIterations),
            },
            Kills = new KillOptions
            {
                AfterEntry = TimeSpan.FromSeconds(parse.GetValue(killWait)),
                Burst = parse.GetValue(killBurst),
                Interval = TimeSpan.FromSeconds(parse.GetValue(killInterval)),
            },
            World = new Duskvale.Server.World.WorldTimeOptions
            {
                StartHour = parse.GetValue(worldHour),
                RainChance = parse.GetValue(rainChance),
            },
            Events = new Duskvale.Server.Events.EventOptions
            {
                Payments = parse.GetValue(payments) == "test" ? new Duskvale.Server.Premium.TestPaymentProvider() : new Duskvale.Server.Premium.NoPaymentProvider(),
                SiegeEvery = parse.GetValue(siegeEvery) is > 0 and var every ? TimeSpan.FromMinutes(every) : null,
                SiegeLength = TimeSpan.FromMinutes(parse.GetValue(siegeLength)),
                SiegeAtStart = parse.GetValue(siegeAtStart),
            },
            Log = log,
        };
        // Checks the settings as a whole after the single flags have passed their validators. It
        // runs inside the try, so an ArgumentException from here or from building the options
        // becomes one logged line and code 2, before the server is started.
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
        // Without this the runtime would carry out the signal's default action and end the process
        // before StopAsync has finished.
        context.Cancel = true;
        stop.Cancel();
    }

    // Both registrations are made before the server starts. A signal during the start therefore
    // cancels the token early, the wait below ends at once, and the server is still stopped in the
    // orderly way.
    using var sigint = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal);
    using var sigterm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal);

    GameServer server;
    try
    {
        // Whatever goes wrong in the start is caught, so the operator gets one line with the
        // address and database file instead of a stack trace.
        server = GameServer.Start(options);
    }
    catch (Exception e)
    {
        log.Error($"Cannot start on {options.Listen} with {options.DatabasePath}: {e.Message}");
        return 1;
    }

    // Declared before the request file, whose callback is planned.Begin. Using variables are
    // disposed in reverse order, so the source of requests is gone before the object it calls.
    using var planned = new PlannedStop(server, TimeSpan.FromSeconds(parse.GetValue(restartNotice)));
    // The request file is named after the database path, so the restart and shutdown commands
    // reach this server when they are given the same --db.
    using var requests = new StopRequestFile(options.DatabasePath, options.Time, log, planned.Begin);
    // An endless delay that ends when a signal cancels the token; it turns the signal into a task
    // that can be waited for beside the planned stop.
    var signalled = Task.Delay(Timeout.Infinite, stop.Token);
    // WhenAny hands back the finished task without throwing, while awaiting the cancelled delay
    // itself would throw. After a signal, ended is the delay and the code is 0; after a planned
    // stop it is Due, whose result can then be read without blocking: Restart gives 75, Shutdown
    // 0.
    var ended = await Task.WhenAny(signalled, planned.Due);
    // Both ways out pass through here, so the server has stopped before the exit code is returned.
    await server.StopAsync();

    // A service manager told to restart on this code (see docs/duskvale-server.service) starts the server again.
    return ended == planned.Due && planned.Due.Result == StopKind.Restart ? RestartExitCode : 0;
});

var letterDb = new Option<string>("--db") { Description = "Database file of the server (it may be running)", DefaultValueFactory = _ => "duskvale.db" };
var letterPostgres = new Option<string?>("--postgres") { Description = "PostgreSQL connection string of the server, when it uses PostgreSQL" };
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
    letterDb, letterPostgres, letterContent, letterTo, letterEveryone, letterRu, letterEn, letterReward,
};
letter.SetAction(parse =>
{
    var log = StandardErrorLog.Instance;
    var to = parse.GetValue(letterTo);
    // Exactly one of the two must be given. With neither, both sides are true; with both, both
    // sides are false; equal sides are refused. With just --to NAME the sides are false and true,
    // and the letter goes on.
    if ((to is null) == !parse.GetValue(letterEveryone))
    {
        log.Error("letter: give either --to NAME or --everyone.");
        return 2;
    }

    try
    {
        // A null name stands for every character, which the check above has made sure was asked
        // for by --everyone. The content folder is looked up inside the try, so the listed
        // exceptions from that search end with code 1 as well.
        var sent = OperatorLetter.Send(
            parse.GetValue(letterDb)!,
            parse.GetValue(letterPostgres),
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
    catch (Exception e) when (e is ArgumentException or InvalidOperationException or System.Data.Common.DbException or IOException)
    {
        log.Error("letter: " + e.Message);
        return 1;
    }
});
root.Subcommands.Add(letter);

var backupDb = new Option<string>("--db") { Description = "Database file of the server (it may be running)", DefaultValueFactory = _ => "duskvale.db" };
var backupOut = new Option<string>("--out") { Description = "The copy to write (a new file)", Required = true };
var backup = new Command("backup", "Copies the database while the server runs, as one consistent snapshot, and checks the copy") { backupDb, backupOut };
backup.SetAction(parse =>
{
    var log = StandardErrorLog.Instance;
    try
    {
        // No result is read from Copy: the success line is written whenever it returns, so a
        // failure has to arrive as an exception. The command takes a database file and has no
        // --postgres flag.
        OnlineBackup.Copy(parse.GetValue(backupDb)!, parse.GetValue(backupOut)!);
        log.Info($"backup: {parse.GetValue(backupDb)} copied to {parse.GetValue(backupOut)}; integrity check ok");
        return 0;
    }
    catch (Exception e) when (e is InvalidOperationException or Microsoft.Data.Sqlite.SqliteException or IOException or UnauthorizedAccessException)
    {
        log.Error("backup: " + e.Message);
        return 1;
    }
});
root.Subcommands.Add(backup);

// The two commands share one body and differ in name, kind of stop and help text. The loop
// variables are new in each pass, so each action keeps its own kind.
foreach (var (name, kind, what) in new[]
{
    ("restart", StopKind.Restart, "Asks the running server to tell every player, wait --restart-notice seconds and stop with exit code 75 so its service manager starts it again"),
    ("shutdown", StopKind.Shutdown, "Asks the running server to tell every player, wait --restart-notice seconds and stop"),
})
{
    var stopDb = new Option<string>("--db") { Description = "Database file the server runs with", DefaultValueFactory = _ => "duskvale.db" };
    var stopCommand = new Command(name, what) { stopDb };
    stopCommand.SetAction(async parse =>
    {
        var log = StandardErrorLog.Instance;
        var dbPath = parse.GetValue(stopDb)!;
        try
        {
            // True means that the server took the request, not that it has stopped; this command
            // returns while the notice may still be running. The 5 seconds are repeated in the
            // error text below.
            if (await StopRequestFile.AskAsync(dbPath, kind, TimeSpan.FromSeconds(5), TimeProvider.System))
            {
                log.Info($"{name}: the server took the request; it tells the players and stops after its --restart-notice");
                return 0;
            }

            log.Error($"{name}: no server running with {dbPath} took the request within 5 s; the request was withdrawn");
            return 1;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"{name}: " + e.Message);
            return 1;
        }
    });
    root.Subcommands.Add(stopCommand);
}

// A value that is not a number at all is reported by the parser itself; the checks see only numbers.
static bool Parsed<T>(System.CommandLine.Parsing.OptionResult result, out T value)
{
    try
    {
        value = result.GetValueOrDefault<T>();
        return true;
    }
    catch (InvalidOperationException)
    {
        // The out parameter needs some value; the validators join Parsed to their range test with
        // &&, so they do not look at it after a false.
        value = default!;
        return false;
    }
}

// NaN, infinite or out of range becomes zero, which the settings check refuses with its own message.
static TimeSpan LoginTimeout(double seconds) =>
    double.IsFinite(seconds) && seconds > 0 && seconds < TimeSpan.MaxValue.TotalSeconds / 2 ? TimeSpan.FromSeconds(seconds) : TimeSpan.Zero;

// Takes the root command and the config option along with the raw arguments, so it has to run
// after all flags are defined. Its result is what gets parsed below, so values from the
// environment and the settings file meet the same validators as typed ones.
var merged = SettingsSources.Merge(root, config, args, Environment.GetEnvironmentVariable, out var settingsError);
if (merged is null)
{
    // A null result comes with the message to show, and the program ends before any command runs.
    StandardErrorLog.Instance.Error(settingsError!);
    return 2;
}

// The null timeout switches off the library's own handling of termination signals, which would put
// a time limit on the action; the root action handles them itself and may need longer to stop the
// server. The action's return value becomes the exit code of the process.
return await root.Parse(merged).InvokeAsync(new InvocationConfiguration { ProcessTerminationTimeout = null });
