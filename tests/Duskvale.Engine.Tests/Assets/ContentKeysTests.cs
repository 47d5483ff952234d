/*
 * Checks how ContentKeys sorts keys into those with path parts and those plain enough to use as a
 * name.
 */
using Duskvale.Content;

namespace Duskvale.Engine.Tests.Assets;

public class ContentKeysTests
{
    /// <summary>
    /// The two answers are not opposites: an empty key and one with a null character are neither. A
    /// single dot is plain, but ".." counts as a path part even inside a word.
    /// </summary>
    [Theory]
    [InlineData("[М]ITEM Меч", false, true)]
    [InlineData("Ярость [П]", false, true)]
    [InlineData("a.b", false, true)]
    [InlineData("", false, false)]
    [InlineData("a/b", true, false)]
    [InlineData("a\\b", true, false)]
    [InlineData("..", true, false)]
    [InlineData("[PET]../ui/Login", true, false)]
    [InlineData("x..y", true, false)]
    [InlineData("a\0b", false, false)]
    public void Keys_with_path_parts_never_name_an_asset(string key, bool pathParts, bool plain)
    {
        Assert.Equal(pathParts, ContentKeys.HasPathParts(key));
        Assert.Equal(plain, ContentKeys.IsPlain(key));
    }
}
