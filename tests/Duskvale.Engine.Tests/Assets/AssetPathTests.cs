/*
 * Checks which strings AssetPath.IsValid accepts as content paths, and that checking one allocates
 * no memory.
 */
using Duskvale.Content;
using Duskvale.Engine.Assets;

namespace Duskvale.Engine.Tests.Assets;

public sealed class AssetPathTests
{
    /// <summary>
    /// Refused are empty, blank, "." and ".." segments, a leading or trailing slash, backslashes
    /// and the null character. Spaces and brackets inside a name are fine.
    /// </summary>
    [Theory]
    [InlineData("_item/Ресурсы/Руда/[Ore]Железная руда", true)]
    [InlineData("ui/frames", true)]
    [InlineData("Skin/0/1", true)]
    [InlineData("a", true)]
    [InlineData("", false)]
    [InlineData("/ui/frames", false)]
    [InlineData("ui//frames", false)]
    [InlineData("ui/frames/", false)]
    [InlineData("ui/./frames", false)]
    [InlineData("ui/../../etc", false)]
    [InlineData("..", false)]
    [InlineData("ui/ /frames", false)]
    [InlineData("ui\\frames", false)]
    [InlineData("ui/fr\0ames", false)]
    public void Only_relative_paths_inside_the_content_pass(string path, bool valid) =>
        Assert.Equal(valid, AssetPath.IsValid(path));

    [Fact]
    public void Checking_a_path_allocates_nothing()
    {
        const string path = "_item/Ресурсы/Руда/[Ore]Железная руда";
        // A first call outside the measurement keeps one-time start-up allocations out of the
        // count.
        AssetPath.IsValid(path);
        // The counter covers only the current thread, so tests running on other threads cannot
        // disturb the comparison.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            AssetPath.IsValid(path);
        }

        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }
}
