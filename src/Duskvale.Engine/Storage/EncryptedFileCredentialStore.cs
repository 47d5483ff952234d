/*
 * Keeps named secrets as sealed text in a JSON file and opens them again on request, using a key
 * held in a second file beside it. Get, Set and Delete take one lock, load the entries through
 * Entries on first use, and then work on that in-memory dictionary. Seal and Open do the
 * encryption and fetch the key through Key, which reads or creates the key file when first needed.
 * Changes go back to disk through Persist, which rewrites the whole file.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Duskvale.Engine.Logging;

namespace Duskvale.Engine.Storage;

/// <summary>
/// Secrets encrypted with AES-GCM under a random per-install key, both files readable by the owner only.
/// This keeps secrets out of casual reading, screenshots of files and backups that skip the key file;
/// it does not protect against code running as the same user, which can read the key too.
/// </summary>
public sealed class EncryptedFileCredentialStore : ICredentialStore
{
    /// <summary>The file the encrypted secrets are kept in.</summary>
    public const string FileName = "credentials.json";
    /// <summary>The file the encryption key is kept in, readable only by its owner.</summary>
    public const string KeyFileName = "credentials.key";

    /// <summary>
    /// 32 bytes selects AES-256; a key file of another length is treated as damaged.
    /// </summary>
    private const int KeySize = 32;
    private const int NonceSize = 12;
    private const int TagSize = 16;

    /// <summary>
    /// Guards _entries and _key. The private helpers that touch them take no lock themselves, so
    /// call them only while holding this one.
    /// </summary>
    private readonly object _gate = new();
    /// <summary>
    /// Null until first use, then the working copy for the life of the instance; values stay sealed
    /// here and are opened one at a time in Get.
    /// </summary>
    private Dictionary<string, string>? _entries;
    private byte[]? _key;

    /// <summary>A store whose files live in this folder.</summary>
    public EncryptedFileCredentialStore(string directory)
    {
        Directory = directory;
    }

    /// <summary>The folder holding the store's files.</summary>
    public string Directory { get; }

    /// <inheritdoc />
    public string Description => "an encrypted file in " + Directory;

    private string FilePath => Path.Combine(Directory, FileName);

    private string KeyPath => Path.Combine(Directory, KeyFileName);

    /// <inheritdoc />
    public string? Get(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            var entries = Entries();
            if (!entries.TryGetValue(key, out var sealedText))
            {
                return null;
            }

            var secret = Open(key, sealedText);
            // Null covers bad Base64, too few bytes and failed authentication. Removing the entry
            // and saving means later calls find nothing instead of failing again.
            if (secret is null)
            {
                Log.Error($"Credentials: the stored \"{key}\" could not be decrypted; it is dropped");
                entries.Remove(key);
                Persist(entries);
            }

            return secret;
        }
    }

    /// <inheritdoc />
    public void Set(string key, string secret)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(secret);
        lock (_gate)
        {
            var entries = Entries();
            // Seal runs before the assignment, so if Key has to replace a damaged key and clears
            // this same dictionary, the new entry still lands in it afterwards.
            entries[key] = Seal(key, secret);
            Persist(entries);
        }
    }

    /// <inheritdoc />
    public void Delete(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            var entries = Entries();
            if (entries.Remove(key))
            {
                Persist(entries);
            }
        }
    }

    /// <summary>
    /// Binds a sealed text to its name: a value copied under another key in the file fails
    /// authentication. Changing this prefix would make existing entries impossible to open.
    /// </summary>
    private static byte[] AssociatedData(string key) => Encoding.UTF8.GetBytes("duskvale-credential:" + key);

    /// <summary>
    /// Packs nonce, tag and ciphertext into one Base64 text, in that order, which Open relies on. A
    /// 5-byte secret gives 12 + 16 + 5 = 33 bytes, or 44 characters.
    /// </summary>
    private string Seal(string key, string secret)
    {
        var plain = Encoding.UTF8.GetBytes(secret);
        var output = new byte[NonceSize + TagSize + plain.Length];
        var nonce = output.AsSpan(0, NonceSize);
        var tag = output.AsSpan(NonceSize, TagSize);
        var cipher = output.AsSpan(NonceSize + TagSize);
        // AES-GCM must not reuse a nonce under the same key, so each sealing draws a new one, even
        // for an unchanged secret.
        RandomNumberGenerator.Fill(nonce);
        using (var aes = new AesGcm(Key(), TagSize))
        {
            aes.Encrypt(nonce, plain, cipher, tag, AssociatedData(key));
        }

        CryptographicOperations.ZeroMemory(plain);
        return Convert.ToBase64String(output);
    }

    private string? Open(string key, string sealedText)
    {
        byte[] input;
        try
        {
            input = Convert.FromBase64String(sealedText);
        }
        catch (FormatException)
        {
            return null;
        }

        // Exactly 28 bytes is valid: it is a sealed empty secret. Anything shorter would make the
        // array length below negative.
        if (input.Length < NonceSize + TagSize)
        {
            return null;
        }

        var plain = new byte[input.Length - NonceSize - TagSize];
        try
        {
            using var aes = new AesGcm(Key(), TagSize);
            aes.Decrypt(input.AsSpan(0, NonceSize), input.AsSpan(NonceSize + TagSize), input.AsSpan(NonceSize, TagSize), plain, AssociatedData(key));
            return Encoding.UTF8.GetString(plain);
        }
        catch (CryptographicException)
        {
            return null;
        }
        finally
        {
            // Runs after the string has been built, and also when decryption fails, so the
            // decrypted bytes do not linger in this buffer.
            CryptographicOperations.ZeroMemory(plain);
        }
    }

    private Dictionary<string, string> Entries()
    {
        if (_entries is not null)
        {
            return _entries;
        }

        // Assigned before the file is read, so a missing or unreadable file leaves an empty set
        // and is not tried again by this instance.
        _entries = new Dictionary<string, string>(StringComparer.Ordinal);
        if (!File.Exists(FilePath))
        {
            return _entries;
        }

        try
        {
            TightenPermissions(FilePath);
            using var document = JsonDocument.Parse(File.ReadAllBytes(FilePath));
            if (document.RootElement.ValueKind != JsonValueKind.Object ||
                !document.RootElement.TryGetProperty("entries", out var list) ||
                list.ValueKind != JsonValueKind.Object)
            {
                throw new FormatException("no entries object");
            }

            foreach (var entry in list.EnumerateObject())
            {
                if (entry.Value.ValueKind != JsonValueKind.String)
                {
                    throw new FormatException($"entry \"{entry.Name}\" is not a text");
                }

                _entries[entry.Name] = entry.Value.GetString()!;
            }
        }
        catch (Exception e) when (e is JsonException or FormatException)
        {
            // Drops entries already copied before the bad one was reached, so a damaged file
            // yields nothing rather than a part.
            _entries.Clear();
            var aside = AtomicFile.SetAside(FilePath);
            Log.Error($"Credentials: {FilePath} is damaged ({e.Message}); kept it as {aside}, remembered secrets are lost");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Credentials: could not read {FilePath}", e);
        }

        return _entries;
    }

    private void Persist(Dictionary<string, string> entries)
    {
        using var buffer = new MemoryStream();
        // The inner block disposes the writer, which flushes it, before the buffer is copied out
        // below.
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            writer.WriteNumber("version", 1);
            writer.WriteStartObject("entries");
            // Ordinal order keeps the file layout independent of the order in which secrets were
            // added.
            foreach (var (name, value) in entries.OrderBy(p => p.Key, StringComparer.Ordinal))
            {
                writer.WriteString(name, value);
            }

            writer.WriteEndObject();
            writer.WriteEndObject();
        }

        try
        {
            AtomicFile.Write(FilePath, buffer.ToArray(), ownerOnly: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A failed save is only logged; the change stays in memory and goes out with the next
            // successful save.
            Log.Error($"Credentials: could not save {FilePath}", e);
        }
    }

    private byte[] Key()
    {
        if (_key is not null)
        {
            return _key;
        }

        if (File.Exists(KeyPath))
        {
            TightenPermissions(KeyPath);
            var existing = File.ReadAllBytes(KeyPath);
            if (existing.Length == KeySize)
            {
                return _key = existing;
            }

            // A torn key cannot open anything written under the whole one.
            var aside = AtomicFile.SetAside(KeyPath);
            Log.Error($"Credentials: {KeyPath} is damaged; kept it as {aside} and made a new key");
            // Null entries are possible here only if nothing has been loaded yet; otherwise the
            // caller holds this same dictionary and sees it emptied.
            if (_entries is { Count: > 0 })
            {
                _entries.Clear();
            }
        }

        var fresh = RandomNumberGenerator.GetBytes(KeySize);
        AppPaths.CreatePrivateDirectory(Directory);
        // CreateNew fails if the file already exists, so two instances starting together cannot
        // overwrite each other's key.
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows())
        {
            // Set at creation, so the key file never exists with wider permissions. The property
            // is not supported on Windows, hence the check.
            options.UnixCreateMode = AtomicFile.OwnerOnly;
        }

        try
        {
            using var stream = new FileStream(KeyPath, options);
            stream.Write(fresh);
            stream.Flush(flushToDisk: true);
        }
        catch (IOException) when (File.Exists(KeyPath))
        {
            // Another instance made the key first; use theirs.
            var theirs = File.ReadAllBytes(KeyPath);
            // A key of the wrong length is not adopted; the IOException goes on to the caller.
            if (theirs.Length == KeySize)
            {
                return _key = theirs;
            }

            throw;
        }

        // Cached only after the key has been flushed to disk, so no entry is sealed under a key
        // that was not written.
        return _key = fresh;
    }

    private static void TightenPermissions(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        var mode = File.GetUnixFileMode(path);
        if ((mode & ~AtomicFile.OwnerOnly) != 0)
        {
            // Only removes bits outside the owner-only mask; it never grants the owner a
            // permission the file lacked.
            File.SetUnixFileMode(path, mode & AtomicFile.OwnerOnly);
        }
    }
}
