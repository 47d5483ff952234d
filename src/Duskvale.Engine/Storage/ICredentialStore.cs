namespace Duskvale.Engine.Storage;

/// <summary>Keeps secrets (a remembered password) by key, away from the settings file and the log.</summary>
public interface ICredentialStore
{
    /// <summary>A short description for the log, e.g. "the desktop secret service"; never contains a secret.</summary>
    string Description { get; }

    /// <summary>The stored secret, or null when none is stored or it cannot be read.</summary>
    string? Get(string key);

    /// <summary>Stores a secret under a key, replacing what was there.</summary>
    void Set(string key, string secret);

    /// <summary>Forgets the secret stored under a key.</summary>
    void Delete(string key);
}
