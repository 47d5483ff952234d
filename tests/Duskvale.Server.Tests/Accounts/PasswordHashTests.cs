/*
 * Pins down the text form of stored passwords and how its reader treats good, damaged and outdated
 * values. Hashes go through PasswordHash directly, with no server running, so a failure here
 * points at the format or the key derivation. The tests share nothing but a constant vector and
 * can run in any order. Most use small round counts to stay quick.
 */
using Duskvale.Server.Accounts;

namespace Duskvale.Server.Tests.Accounts;

public sealed class PasswordHashTests
{
    // PBKDF2-HMAC-SHA256 of the UTF-8 of "пароль-1", salt "0123456789abcdef", 1000 rounds, 32 bytes,
    // as another implementation computes it.
    private const string Vector = "pbkdf2-sha256$1000$MDEyMzQ1Njc4OWFiY2RlZg==$EMUzrl75n4Kd+Ww+7UmbD7XDZ/UYqwdYJGPnE0YPJMo=";

    [Fact]
    public void Stored_form_is_scheme_rounds_salt_key_and_reads_hashes_made_elsewhere()
    {
        var stored = PasswordHash.Hash("correct horse", 600_000);

        // Splitting on '$' is enough because Base64 has no such character: the fields are scheme,
        // rounds, salt and key.
        var parts = stored.Split('$');
        Assert.Equal(["pbkdf2-sha256", "600000"], parts[..2]);
        Assert.Equal(16, Convert.FromBase64String(parts[2]).Length);
        Assert.Equal(32, Convert.FromBase64String(parts[3]).Length);
        Assert.True(PasswordHash.Verify("correct horse", stored));
        // One letter differs in case, so the password must reach the hash unfolded.
        Assert.False(PasswordHash.Verify("correct horsE", stored));

        // Salted: the same password never gives the same text twice.
        Assert.NotEqual(PasswordHash.Hash("same", 1000), PasswordHash.Hash("same", 1000));

        // Written elsewhere: the format is plain PBKDF2 over UTF-8, readable by any tool.
        Assert.True(PasswordHash.Verify("пароль-1", Vector));
        Assert.False(PasswordHash.Verify("пароль-2", Vector));
    }

    /// <summary>
    /// Rows with 1000 rounds lie far below the 600,000 asked for, yet NeedsUpgrade must answer
    /// false: text that cannot be read is no weak hash to renew.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("plain text password")]
    [InlineData("pbkdf2-sha256")]
    [InlineData("pbkdf2-sha256$600000$c2FsdHNhbHQ=")]
    [InlineData("pbkdf2-sha256$600000$c2FsdHNhbHQ=$AAAAAAAAAAAAAAAAAAAAAA==$extra")]
    [InlineData("pbkdf2-sha1$1000$c2FsdHNhbHQ=$AAAAAAAAAAAAAAAAAAAAAA==")]
    [InlineData("pbkdf2-sha256$0$c2FsdHNhbHQ=$AAAAAAAAAAAAAAAAAAAAAA==")]
    [InlineData("pbkdf2-sha256$-5$c2FsdHNhbHQ=$AAAAAAAAAAAAAAAAAAAAAA==")]
    [InlineData("pbkdf2-sha256$ 1000$c2FsdHNhbHQ=$AAAAAAAAAAAAAAAAAAAAAA==")]
    [InlineData("pbkdf2-sha256$99999999999$c2FsdHNhbHQ=$AAAAAAAAAAAAAAAAAAAAAA==")]
    [InlineData("pbkdf2-sha256$2000000000$c2FsdHNhbHQ=$AAAAAAAAAAAAAAAAAAAAAA==")]
    [InlineData("pbkdf2-sha256$1000$not*base64$AAAAAAAAAAAAAAAAAAAAAA==")]
    [InlineData("pbkdf2-sha256$1000$$AAAAAAAAAAAAAAAAAAAAAA==")]
    [InlineData("pbkdf2-sha256$1000$c2FsdA==$AAAAAAAAAAAAAAAAAAAAAA==")]
    [InlineData("pbkdf2-sha256$1000$c2FsdHNhbHQ=$AAAA")]
    [InlineData("pbkdf2-sha256$1000$c2FsdHNhbHQ=$")]
    public void Damaged_or_foreign_stored_text_fails_without_throwing(string? stored)
    {
        Assert.False(PasswordHash.Verify("anything", stored));
        Assert.False(PasswordHash.NeedsUpgrade(stored, 600_000));
    }

    [Fact]
    public void Oversized_parts_are_refused_before_any_work()
    {
        // 4096 bytes is 256 times the 16-byte salt that Hash writes.
        var bigSalt = Convert.ToBase64String(new byte[4096]);
        Assert.False(PasswordHash.Verify("x", $"pbkdf2-sha256$1000${bigSalt}$AAAAAAAAAAAAAAAAAAAAAA=="));
        Assert.False(PasswordHash.Verify("x", "pbkdf2-sha256$1000$" + new string('A', 100_000)));
    }

    [Fact]
    public void Weaker_hashes_ask_for_an_upgrade_and_the_unmatchable_one_matches_nothing()
    {
        var weak = PasswordHash.Hash("pw", 1000);
        // The comparison is strict: 1000 rounds against 2000 asks for an upgrade, while 1000
        // against 1000 and 3000 against 2000 do not.
        Assert.True(PasswordHash.NeedsUpgrade(weak, 2000));
        Assert.False(PasswordHash.NeedsUpgrade(weak, 1000));
        Assert.False(PasswordHash.NeedsUpgrade(PasswordHash.Hash("pw", 3000), 2000));

        var none = PasswordHash.Unmatchable(1000);
        // The text parses with the rounds asked for, so the refusals below are not those of
        // damaged text.
        Assert.True(PasswordHash.TryParse(none, out var rounds, out _, out _));
        Assert.Equal(1000, rounds);
        Assert.False(PasswordHash.Verify(string.Empty, none));
        Assert.False(PasswordHash.Verify("pw", none));
    }
}
