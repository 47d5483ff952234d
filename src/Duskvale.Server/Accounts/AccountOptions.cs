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

    /// <summary>
    /// Failed logins of one account from one address within <see cref="FailureWindow"/> before that address's
    /// further tries at that account are refused. Other addresses keep their own count, so nobody can lock
    /// an account for its owner.
    /// </summary>
    public int FailuresPerLoginAndAddress { get; init; } = 5;

    /// <summary>Failed logins from one address, at any accounts, within <see cref="FailureWindow"/> before its further tries are refused.</summary>
    public int FailuresPerAddress { get; init; } = 20;

    public TimeSpan FailureWindow { get; init; } = TimeSpan.FromMinutes(1);

    /// <summary>
    /// Failed logins of one account, from anywhere, within <see cref="SlowdownWindow"/> after which each
    /// further check of it waits first: <see cref="SlowdownStep"/>, doubling with every failure, at most
    /// <see cref="SlowdownMax"/>. A slowed login is still checked, and the right password still gets in.
    /// </summary>
    public int SlowdownAfterFailures { get; init; } = 3;

    public TimeSpan SlowdownStep { get; init; } = TimeSpan.FromSeconds(1);

    public TimeSpan SlowdownMax { get; init; } = TimeSpan.FromSeconds(8);

    public TimeSpan SlowdownWindow { get; init; } = TimeSpan.FromMinutes(15);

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

        if (FailuresPerLoginAndAddress < 1 || FailuresPerAddress < 1 || RegistrationsPerAddress < 1 || SlowdownAfterFailures < 1)
        {
            throw new ArgumentException("Login and registration limits must allow at least one attempt.");
        }

        if (FailureWindow <= TimeSpan.Zero || RegistrationWindow <= TimeSpan.Zero || SlowdownWindow <= TimeSpan.Zero)
        {
            throw new ArgumentException("Login and registration windows must be positive.");
        }

        if (SlowdownStep < TimeSpan.Zero || SlowdownMax < SlowdownStep)
        {
            throw new ArgumentException("The login slow-down step must not be negative nor above its maximum.");
        }

        if (MaxConcurrentHashes < 1 || MaxQueuedHashes < MaxConcurrentHashes)
        {
            throw new ArgumentException("At least one hash must run at once, and the queue must hold the running ones.");
        }
    }

    /// <summary>How long the next check of a login waits after this many recent failures of it.</summary>
    public TimeSpan SlowdownFor(int recentFailures)
    {
        if (recentFailures < SlowdownAfterFailures || SlowdownStep <= TimeSpan.Zero)
        {
            return TimeSpan.Zero;
        }

        var ticks = SlowdownStep.Ticks;
        for (var i = recentFailures - SlowdownAfterFailures; i > 0 && ticks < SlowdownMax.Ticks && ticks < long.MaxValue / 2; i--)
        {
            ticks *= 2;
        }

        return TimeSpan.FromTicks(Math.Min(ticks, SlowdownMax.Ticks));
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
