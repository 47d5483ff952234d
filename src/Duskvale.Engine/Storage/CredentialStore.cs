using Duskvale.Engine.Logging;

namespace Duskvale.Engine.Storage;

/// <summary>
/// The process-wide credential store: the desktop secret service when it works, otherwise an encrypted
/// owner-only file in the config folder. Chosen once at first use.
/// </summary>
public static class CredentialStore
{
    private static readonly object Gate = new();
    private static ICredentialStore? _store;

    /// <summary>The store in use; chosen on first use from what the desktop offers.</summary>
    public static ICredentialStore Current
    {
        get
        {
            lock (Gate)
            {
                if (_store is null)
                {
                    _store = (ICredentialStore?)SecretToolCredentialStore.TryCreate()
                        ?? new EncryptedFileCredentialStore(AppPaths.Current.ConfigDir);
                    Log.Info("Credentials: kept in " + _store.Description);
                }

                return _store;
            }
        }
    }

    /// <summary>Puts another store behind the API (tests, a different data root); null chooses again at next use.</summary>
    public static void Use(ICredentialStore? store)
    {
        lock (Gate)
        {
            _store = store;
        }
    }

    /// <summary>The secret stored under a key, or null.</summary>
    public static string? Get(string key) => Current.Get(key);

    /// <summary>Stores a secret under a key, replacing what was there.</summary>
    public static void Set(string key, string secret) => Current.Set(key, secret);

    /// <summary>Forgets the secret stored under a key.</summary>
    public static void Delete(string key) => Current.Delete(key);
}
