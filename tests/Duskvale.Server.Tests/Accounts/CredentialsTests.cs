/*
 * Pins the rules for logins and passwords and the key under which logins are compared. Validation
 * decides which text is accepted; the key decides which accepted logins count as the same account.
 */
using Duskvale.Server.Accounts;

namespace Duskvale.Server.Tests.Accounts;

public sealed class CredentialsTests
{
    /// <summary>
    /// Length is counted in UTF-16 units, from 3 to 32 inclusive, which is why two emoji pass. Rows
    /// such as "ab" plus a tab are three units long, so the character fails them and not the
    /// length.
    /// </summary>
    [Theory]
    [InlineData("abc", true)]
    [InlineData("Иван_1987", true)]
    [InlineData("😀😀", true)] // two pairs, four units
    [InlineData("ab", false)]
    [InlineData("", false)]
    [InlineData("a b", false)]
    [InlineData("ab\t", false)]
    [InlineData("ab\u00A0c", false)]
    [InlineData("ab|c", false)]
    [InlineData("ab`c", false)]
    [InlineData("ab\u0001", false)]
    [InlineData("ab\u200Bc", false)] // zero-width space: looks like "abc"
    [InlineData("ab\uFFFD", false)] // what broken UTF-8 decodes to
    [InlineData("ab\uD800c", false)] // lone surrogate
    [InlineData("abcdefghijklmnopqrstuvwxyz012345", true)] // 32
    [InlineData("abcdefghijklmnopqrstuvwxyz0123456", false)] // 33
    public void Login_rules(string login, bool valid) => Assert.Equal(valid, Credentials.IsValidLogin(login));

    [Fact]
    public void Passwords_follow_the_same_rules_with_a_longer_limit()
    {
        // The upper limit is inclusive: 64 passes and 65 fails, where a login already ends at 32.
        Assert.True(Credentials.IsValidPassword(new string('x', 64)));
        Assert.False(Credentials.IsValidPassword(new string('x', 65)));
        Assert.False(Credentials.IsValidPassword("pa ss"));
        Assert.False(Credentials.IsValidPassword("pa`ss"));
        Assert.False(Credentials.IsValidPassword("pw"));
        Assert.True(Credentials.IsValidPassword("p@$$-w0rd#*"));
    }

    /// <summary>
    /// Both sides go through Key, so the test demands equal keys without fixing what a key looks
    /// like.
    /// </summary>
    [Theory]
    [InlineData("Ivan", "ivan")]
    [InlineData("IVAN", "ivan")]
    [InlineData("Ｉｖａｎ", "ivan")] // full-width
    [InlineData("ИВАН", "иван")]
    public void Logins_that_differ_by_case_or_width_share_one_key(string login, string other) =>
        Assert.Equal(Credentials.Key(other), Credentials.Key(login));

    /// <summary>
    /// Guards against folding too much; a constant key would pass the test above.
    /// </summary>
    [Fact]
    public void Different_logins_keep_different_keys() =>
        Assert.NotEqual(Credentials.Key("ivan"), Credentials.Key("ivan2"));
}
