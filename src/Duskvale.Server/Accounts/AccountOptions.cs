using System.Reflection;

namespace Duskvale.Server.Accounts;

/// <summary>Settings of logins and registrations.</summary>
public sealed record AccountOptions
{
    public const int ProductionIterations = 600_000;

    /// <summary>The version text this build's own client sends ("0.1.0"), without build metadata.</summary>
    public static readonly string OwnVersion = ReadOwnVersion();

    /// <summary>Client versions allowed to log in; others are told to update.</summary>
    public IReadOnlyList<string> AcceptedClientVersions { get; init; } = [OwnVersion];

    /// <summary>PBKDF2 rounds for new hashes. Stored hashes with fewer are upgraded at the next login.</summary>
    public int PasswordIterations { get; init; } = ProductionIterations;

    /// <summary>Failed logins of one account within <see cref="FailureWindow"/> before further tries are refused.</summary>
    public int FailuresPerLogin { get; init; } = 5;

    /// <summary>Failed logins from one address within <see cref="FailureWindow"/> before further tries are refused.</summary>
    public int FailuresPerAddress { get; init; } = 20;

    public TimeSpan FailureWindow { get; init; } = TimeSpan.FromMinutes(1);

    /// <summary>New accounts from one address within <see cref="RegistrationWindow"/>.</summary>
    public int RegistrationsPerAddress { get; init; } = 5;

    public TimeSpan RegistrationWindow { get; init; } = TimeSpan.FromMinutes(10);

    /// <summary>Hashes computed at once; the rest wait, so pool threads stay free for the game loop and the network.</summary>
    public int MaxConcurrentHashes { get; init; } = Math.Max(1, Environment.ProcessorCount / 2);

    /// <summary>Hashes running or waiting; beyond this a request is refused at once instead of queueing without bound.</summary>
    public int MaxQueuedHashes { get; init; } = 64;

    /// <summary>Throws <see cref="ArgumentException"/> naming the first bad setting.</summary>
    public void Validate()
    {
        if (AcceptedClientVersions.Count == 0 || AcceptedClientVersions.Any(v => string.IsNullOrEmpty(v) || v.Contains('`') || v.Contains('|')))
        {
            throw new ArgumentException("At least one accepted client version is needed, each non-empty and without '|' or '`'.");
        }

        if (PasswordIterations is < 1 or > PasswordHash.MaxIterations)
        {
            throw new ArgumentException($"Password iterations must be between 1 and {PasswordHash.MaxIterations}, not {PasswordIterations}.");
        }

        if (FailuresPerLogin < 1 || FailuresPerAddress < 1 || RegistrationsPerAddress < 1)
        {
            throw new ArgumentException("Login and registration limits must allow at least one attempt.");
        }

        if (FailureWindow <= TimeSpan.Zero || RegistrationWindow <= TimeSpan.Zero)
        {
            throw new ArgumentException("Login and registration windows must be positive.");
        }

        if (MaxConcurrentHashes < 1 || MaxQueuedHashes < MaxConcurrentHashes)
        {
            throw new ArgumentException("At least one hash must run at once, and the queue must hold the running ones.");
        }
    }

    private static string ReadOwnVersion()
    {
        var assembly = typeof(AccountOptions).Assembly;
        var text = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
            ?? assembly.GetName().Version?.ToString(3)
            ?? "0.1.0";
        var plus = text.IndexOf('+');
        return plus < 0 ? text : text[..plus];
    }
}
