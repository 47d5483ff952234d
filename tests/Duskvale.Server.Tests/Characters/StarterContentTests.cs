/*
 * Loads the real content folder, not a fixture, so an edit to the item files can fail this test
 * with no code changed.
 */
using Duskvale.Server.Characters;
using Duskvale.Server.Content;

namespace Duskvale.Server.Tests.Characters;

/// <summary>The game's own content gives every class something to start with.</summary>
public sealed class StarterContentTests
{
    [Fact]
    public void Every_class_has_a_first_level_weapon_of_its_own_and_the_bag_is_not_empty()
    {
        var log = new MemoryServerLog();
        var catalog = ItemCatalog.Load(ContentFolder.Find(), log);
        var kit = new StarterKit(catalog);

        Assert.Empty(catalog.Problems);
        for (var heroClass = 0; heroClass < 4; heroClass++)
        {
            var weapon = kit.WeaponFor(heroClass);
            // A null weapon fails the pattern too, with the class named in the message, so the
            // next line can use it without a check.
            Assert.True(weapon is { IsWeapon: true, ReqLevel: <= 1, IsStacked: false }, $"class {heroClass} has no starter weapon");
            Assert.Equal(heroClass, weapon!.WeaponClass);
        }

        Assert.NotEmpty(kit.Bag);
    }
}
