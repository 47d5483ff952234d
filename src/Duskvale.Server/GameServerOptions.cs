using System.Net;
using Duskvale.Server.Accounts;
using Duskvale.Server.Data;
using Duskvale.Server.Game;
using Duskvale.Server.Logging;
using Duskvale.Server.Monsters;
using Duskvale.Server.Net;

namespace Duskvale.Server;

/// <summary>Settings of one server instance.</summary>
public sealed record GameServerOptions
{
    public const int DefaultPort = 25002;

    // The longest wait a timer takes.
    private static readonly TimeSpan MaxTimer = TimeSpan.FromMilliseconds(uint.MaxValue - 1);

    /// <summary>Discord, Telegram, VKontakte and Facebook, in the order the client stores them.</summary>
    public static readonly IReadOnlyList<string> DefaultLinks =
    [
        "https://discord.gg/duskvale",
        "https://t.me/duskvale",
        "https://vk.com/duskvale",
        "https://www.facebook.com/groups/duskvale",
    ];

    public IPEndPoint Listen { get; init; } = new(IPAddress.Any, DefaultPort);

    public string DatabasePath { get; init; } = "duskvale.db";

    /// <summary>
    /// A PostgreSQL connection string: the store instead of the SQLite file. The lock and request files beside
    /// <see cref="DatabasePath"/> still name this server to the operator's commands. Null keeps SQLite.
    /// </summary>
    public string? Postgres { get; init; }

    /// <summary>The content folder the client loads (items and the like); null finds it as the client does.</summary>
    public string? ContentPath { get; init; }

    /// <summary>The content folder in use.</summary>
    public string ContentRoot => ContentPath ?? Content.ContentFolder.Find();

    /// <summary>Announced in the greeting; clients match it against their configured servers.</summary>
    public string Identifier { get; init; } = "Ukraine#1";

    /// <summary>Announced in the greeting: 1, 2 or 3.</summary>
    public int Status { get; init; } = 1;

    /// <summary>The community links sent in answer to a links request; absolute https addresses only.</summary>
    public IReadOnlyList<string> Links { get; init; } = DefaultLinks;

    public int MaxFrameBytes { get; init; } = 4 * 1024 * 1024;

    /// <summary>Nothing a client sends before login needs more than a few hundred bytes.</summary>
    public int MaxFrameBytesBeforeLogin { get; init; } = 64 * 1024;

    /// <summary>A connection with no complete frame for this long is closed. Clients check in every minute.</summary>
    public TimeSpan IdleTimeout { get; init; } = TimeSpan.FromSeconds(150);

    /// <summary>Null turns the limit off.</summary>
    public RateLimit? RateBeforeLogin { get; init; } = new(PerSecond: 5, Burst: 20);

    /// <summary>Null turns the limit off.</summary>
    public RateLimit? RateAfterLogin { get; init; } = new(PerSecond: 60, Burst: 240);

    /// <summary>A client that leaves more than this unread is dropped. Every open connection may hold this much.</summary>
    public long MaxOutboundBytes { get; init; } = 1024 * 1024;

    /// <summary>Open connections in all.</summary>
    public int MaxConnections { get; init; } = 1024;

    /// <summary>Open connections from one IPv4 address or IPv6 /64, so one host cannot take every place.</summary>
    public int MaxConnectionsPerAddress { get; init; } = 16;

    /// <summary>A connection not signed in this long after it opened is closed; keep-alives do not extend it. Null turns it off.</summary>
    public TimeSpan? LoginTimeout { get; init; } = TimeSpan.FromSeconds(30);

    /// <summary>Log lines one session's requests may cause; the rest are counted in a summary line. Null turns the limit off.</summary>
    public RateLimit? LogRatePerSession { get; init; } = new(PerSecond: 1, Burst: 20);

    /// <summary>Requests waiting for the game loop; readers wait when it is full.</summary>
    public int InboundCapacity { get; init; } = 8192;

    /// <summary>How long a stop waits for queued answers to be written.</summary>
    public TimeSpan StopFlushTimeout { get; init; } = TimeSpan.FromSeconds(3);

    /// <summary>Accepted client versions, password hashing and login limits.</summary>
    public AccountOptions Accounts { get; init; } = new();

    /// <summary>How soon after an entry and how fast kill reports pay.</summary>
    public KillOptions Kills { get; init; } = new();

    /// <summary>Timed events, advertisements, the siege and the payment provider.</summary>
    public Events.EventOptions Events { get; init; } = new();

    /// <summary>The world clock's start hour and the chance of rain.</summary>
    public World.WorldTimeOptions World { get; init; } = new();

    public IServerLog Log { get; init; } = StandardErrorLog.Instance;

    public TimeProvider Time { get; init; } = TimeProvider.System;

    /// <summary>The dice of improvements and chests; tests that need a known outcome give their own.</summary>
    public Random Dice { get; init; } = Random.Shared;

    /// <summary>Schema steps; by default every migration class of the server.</summary>
    public IReadOnlyList<Migration>? Migrations { get; init; }

    /// <summary>Makes fresh modules for one instance; by default every module class of the server.</summary>
    public Func<IEnumerable<IServerModule>> Modules { get; init; } = ServerModules.CreateAll;

    /// <summary>Throws <see cref="ArgumentException"/> naming the first bad setting.</summary>
    public void Validate()
    {
        if (string.IsNullOrEmpty(Identifier) || Identifier.Contains('|') || Identifier.Any(char.IsControl))
        {
            throw new ArgumentException($"The server identifier \"{LogText.Safe(Identifier)}\" must be non-empty text without '|'.");
        }

        if (Status is < 1 or > 3)
        {
            throw new ArgumentException($"The server status must be 1, 2 or 3, not {Status}.");
        }

        if (Links.Count != 4)
        {
            throw new ArgumentException($"Exactly four community links are needed, not {Links.Count}.");
        }

        foreach (var link in Links)
        {
            if (!IsHttpsLink(link))
            {
                throw new ArgumentException($"The community link \"{LogText.Safe(link, 200)}\" is not an absolute https address.");
            }
        }

        if (MaxFrameBytes < 1 || MaxFrameBytesBeforeLogin < 1 || MaxFrameBytesBeforeLogin > MaxFrameBytes)
        {
            throw new ArgumentException("Frame size limits must be positive, the pre-login one no larger than the other.");
        }

        if (IdleTimeout <= TimeSpan.Zero || LoginTimeout <= TimeSpan.Zero || LoginTimeout > MaxTimer)
        {
            throw new ArgumentException($"The idle and login time-outs must be positive, the login one at most {MaxTimer.TotalDays:0} days.");
        }

        foreach (var rate in new[] { RateBeforeLogin, RateAfterLogin, LogRatePerSession })
        {
            if (rate is not null && (rate.PerSecond < 1 || rate.Burst < 1))
            {
                throw new ArgumentException("Rate limits must allow at least one request a second and a burst of one.");
            }
        }

        if (MaxOutboundBytes < 1 || MaxConnections < 1 || MaxConnectionsPerAddress < 1 || InboundCapacity < 1)
        {
            throw new ArgumentException("Queue sizes and the connection limits must be positive.");
        }

        Accounts.Validate();
        World.Validate();
        Kills.Validate();
        Events.Validate();

        if (string.IsNullOrWhiteSpace(DatabasePath))
        {
            throw new ArgumentException("A database path is needed.");
        }
    }

    /// <summary>An absolute https address that can travel in one event field.</summary>
    public static bool IsHttpsLink(string? link) =>
        !string.IsNullOrEmpty(link)
        && !link.Contains('|')
        && !link.Any(c => char.IsControl(c) || char.IsWhiteSpace(c))
        && Uri.TryCreate(link, UriKind.Absolute, out var uri)
        && uri.Scheme == Uri.UriSchemeHttps
        && !string.IsNullOrEmpty(uri.Host);
}
