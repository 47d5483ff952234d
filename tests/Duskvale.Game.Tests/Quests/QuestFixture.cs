/*
 * Installs the real content and registers the quest handlers on the client before each test, so
 * derived tests can fetch quests by key and feed in server messages.
 */
using Duskvale.Engine.Assets;
using Duskvale.Game.Content;
using Duskvale.Game.Hero;
using Duskvale.Game.Items;
using Duskvale.Game.Quests;
using Duskvale.Game.Tests.Hero;
using Duskvale.Game.World;

namespace Duskvale.Game.Tests.Quests;

/// <summary>A connected hero over the real content, with an empty quest log.</summary>
public abstract class QuestFixture : HeroFixture
{
    public const string Arrival = "[0_P]Прибытие";
    public const string Wolves = "[1_P]Волки у стен";
    public const string WolfThreat = "[3_Q]Волчья угроза";
    public const string Boars = "[3_Q]Кабанья охота";

    private protected QuestFixture()
    {
        Resources.Use(new ContentStore(ContentRoot.Find()));
        MeQuest.RegisterHandlers(Client);
        Inventory.LoadSaveCurrency(0, 0);
        // Level 3 is the lowest at which Boars is offered.
        Hero(0, 3);
    }

    protected PlayerData Player => Client.PlayerData;

    protected override void Cleanup()
    {
        // The content store is held statically, so it is cleared to keep it out of the next test.
        Resources.Use(null);
    }

    protected static List<string> Keys(List<Quest> quests) => [.. quests.Select(q => q.GameObjectName)];
}
