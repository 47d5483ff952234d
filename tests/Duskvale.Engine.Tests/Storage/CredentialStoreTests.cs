/*
 * Checks that EncryptedFileCredentialStore writes secrets to disk only in sealed form, and that
 * damaged or mismatched files read as null instead of throwing. Each test works in its own
 * temporary folder and opens a second store on it to act as a restart, so the value has to come
 * from disk. Log sinks are process-wide, so tests that replace them restore them in a finally
 * block, and the class belongs to the "statics" collection.
 */
using System.Text;
using Duskvale.Engine.Logging;
using Duskvale.Engine.Storage;

namespace Duskvale.Engine.Tests.Storage;

[Collection("statics")]
public class CredentialStoreTests
{
    /// <summary>
    /// Mixes Cyrillic and ASCII, so the round trip covers multi-byte text and the log check has a
    /// plain ASCII part to look for.
    /// </summary>
    private const string Secret = "Пароль-hunter2!";

    private static void AssertNoFileHolds(TempDir dir, string secret)
    {
        // Searches for the secret as UTF-8, as UTF-16 and as Base64 text, so a store that merely
        // encoded it would fail too.
        var needles = new[] { Encoding.UTF8.GetBytes(secret), Encoding.Unicode.GetBytes(secret), Encoding.UTF8.GetBytes(Convert.ToBase64String(Encoding.UTF8.GetBytes(secret))) };
        foreach (var (file, bytes) in dir.AllFiles())
        {
            foreach (var needle in needles)
            {
                Assert.True(bytes.AsSpan().IndexOf(needle) < 0, $"{file} holds the secret");
            }
        }
    }

    [Fact]
    public void Encrypted_file_keeps_the_secret_out_of_every_file_and_survives_a_restart()
    {
        using var dir = new TempDir();
        var log = new MemoryLogSink();
        // Replaces the sinks with one in memory, so that the log lines can be searched for the
        // secret.
        Log.SetSinks(log);
        try
        {
            new EncryptedFileCredentialStore(dir.Path).Set("RememberPassword", Secret);

            AssertNoFileHolds(dir, Secret);
            Assert.DoesNotContain(log.Lines, l => l.Contains("hunter2"));
            Assert.Equal(Secret, new EncryptedFileCredentialStore(dir.Path).Get("RememberPassword"));
            if (!OperatingSystem.IsWindows())
            {
                foreach (var name in new[] { EncryptedFileCredentialStore.FileName, EncryptedFileCredentialStore.KeyFileName })
                {
                    // Both files must be readable and writable by the owner alone.
                    Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(dir[name]));
                }
            }
        }
        finally
        {
            Log.ResetSinks();
        }
    }

    [Fact]
    public void Delete_removes_the_secret_for_good()
    {
        using var dir = new TempDir();
        var store = new EncryptedFileCredentialStore(dir.Path);
        store.Set("RememberPassword", Secret);
        store.Set("Other", "x");
        store.Delete("RememberPassword");
        // Deleting a name that was never stored must do nothing, not throw.
        store.Delete("never-stored");

        var reopened = new EncryptedFileCredentialStore(dir.Path);
        Assert.Null(reopened.Get("RememberPassword"));
        Assert.Equal("x", reopened.Get("Other"));
        // The entry's name must be gone from the raw file as well, not just its value.
        Assert.DoesNotContain("RememberPassword", File.ReadAllText(dir[EncryptedFileCredentialStore.FileName]));
    }

    [Fact]
    public void A_secret_cannot_be_moved_to_another_key_or_read_with_another_key_file()
    {
        using var dir = new TempDir();
        var store = new EncryptedFileCredentialStore(dir.Path);
        store.Set("RememberPassword", Secret);
        store.Set("Decoy", "decoy");

        // Swap the sealed values: each is bound to its own key name.
        var path = dir[EncryptedFileCredentialStore.FileName];
        var json = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(path))!;
        var entries = json["entries"]!;
        // Taken out as a string because a JsonNode can have only one parent, so the nodes
        // themselves cannot simply be swapped.
        var a = entries["RememberPassword"]!.GetValue<string>();
        entries["RememberPassword"] = entries["Decoy"]!.GetValue<string>();
        entries["Decoy"] = a;
        File.WriteAllText(path, json.ToJsonString());
        Log.SetSinks(new MemoryLogSink());
        try
        {
            // The key file is the right one here, and the value was sealed by this store, but
            // under the other name. That alone must make it unreadable.
            Assert.Null(new EncryptedFileCredentialStore(dir.Path).Get("Decoy"));

            // A new install key cannot open the old values.
            using var other = new TempDir();
            // Only the credential file is copied, not the key file, so this store works with a key
            // of its own.
            File.Copy(path, other[EncryptedFileCredentialStore.FileName]);
            Assert.Null(new EncryptedFileCredentialStore(other.Path).Get("RememberPassword"));
        }
        finally
        {
            Log.ResetSinks();
        }
    }

    /// <summary>
    /// The rows fail at different depths: broken JSON, a number instead of text, text that is not
    /// Base64, and valid Base64 that is no sealed value.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("{\"version\": 1, \"entries\": {\"RememberPassword\": 5}}")]
    [InlineData("{\"version\": 1, \"entries\": {\"RememberPassword\": \"!!not base64!!\"}}")]
    [InlineData("{\"version\": 1, \"entries\": {\"RememberPassword\": \"AAAA\"}}")]
    public void A_damaged_credential_file_reads_as_nothing_stored_and_can_be_written_again(string content)
    {
        using var dir = new TempDir();
        // This first write also creates the key file, so the damage that follows is limited to the
        // credential file.
        new EncryptedFileCredentialStore(dir.Path).Set("RememberPassword", "old");
        File.WriteAllText(dir[EncryptedFileCredentialStore.FileName], content);
        Log.SetSinks(new MemoryLogSink());
        try
        {
            var store = new EncryptedFileCredentialStore(dir.Path);
            Assert.Null(store.Get("RememberPassword"));
            // Damage must not block later writes; a new instance has to read the value back.
            store.Set("RememberPassword", Secret);
            Assert.Equal(Secret, new EncryptedFileCredentialStore(dir.Path).Get("RememberPassword"));
        }
        finally
        {
            Log.ResetSinks();
        }
    }

    [Fact]
    public void A_torn_key_file_is_replaced_and_old_secrets_are_dropped()
    {
        using var dir = new TempDir();
        new EncryptedFileCredentialStore(dir.Path).Set("RememberPassword", Secret);
        File.WriteAllBytes(dir[EncryptedFileCredentialStore.KeyFileName], new byte[7]);
        Log.SetSinks(new MemoryLogSink());
        try
        {
            var store = new EncryptedFileCredentialStore(dir.Path);
            // The old value cannot be opened without its key, so it reads as absent.
            Assert.Null(store.Get("RememberPassword"));
            store.Set("RememberPassword", "fresh");
            Assert.Equal("fresh", new EncryptedFileCredentialStore(dir.Path).Get("RememberPassword"));
            // The damaged key file is kept under another name. There is exactly one, although two
            // stores were opened since, because the second finds a good key.
            Assert.Single(Directory.GetFiles(dir.Path, EncryptedFileCredentialStore.KeyFileName + ".damaged-*"));
        }
        finally
        {
            Log.ResetSinks();
        }
    }
}
