using Duskvale.Engine.Storage;

namespace Duskvale.Game.Tests.Login;

/// <summary>A credential store in memory, so tests never touch the desktop's keyring.</summary>
internal sealed class MemoryCredentials : ICredentialStore
{
    public Dictionary<string, string> Secrets { get; } = new(StringComparer.Ordinal);

    public string Description => "memory";

    public string? Get(string key) => Secrets.GetValueOrDefault(key);

    public void Set(string key, string secret) => Secrets[key] = secret;

    public void Delete(string key) => Secrets.Remove(key);
}
