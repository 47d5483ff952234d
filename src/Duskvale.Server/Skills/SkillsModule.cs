using System.Globalization;
using Duskvale.Server.Characters;
using Duskvale.Server.Game;
using Duskvale.Server.Items;
using Duskvale.Server.Logging;

namespace Duskvale.Server.Skills;

/// <summary>
/// Skill levels and the skill bar. The client raises a level and pays for it at once, and fills its bar
/// itself; neither is answered. The server keeps the rules: a skill of the hero's class, below its top
/// level, for a hero of the level asked and with the silver it costs. A request that breaks them is logged
/// and dropped, changing nothing.
/// </summary>
internal sealed class SkillsModule : IServerModule
{
    public const string UpgradeEvent = "UpgradeSkill";
    public const string BarEvent = "SelectNewCallSkill";

    public void Register(HandlerTable handlers)
    {
        handlers.On(UpgradeEvent, Upgrade, RequestAccess.WithCharacter);
        handlers.On(BarEvent, SetBar, RequestAccess.WithCharacter);
    }

    /// <summary>The skills of the content the game serves.</summary>
    internal static SkillCatalog Catalog(GameContext game) => SkillCatalog.For(game.Options.ContentRoot, game.Log);

    private static void Upgrade(Request request)
    {
        var game = request.Game;
        var id = request.Session.CharacterId!.Value;
        var hero = CharacterStore.Load(game.Db, id) ?? throw new InvalidOperationException($"The selected character {id} is gone.");
        if (request.Args.Count != 2 || !int.TryParse(request.Args[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var stated))
        {
            Drop(request, "key|-cost expected");
            return;
        }

        var key = request.Args[0];
        if (Catalog(game).Find(hero.Class, key) is not { } kind)
        {
            Drop(request, $"it is not a skill of class {hero.Class}");
            return;
        }

        // A skill the book gained after the character was made has not been stored yet: it is at level 0.
        var level = SkillStore.Level(game.Db, id, key) ?? 0;
        var (needLevel, cost) = SkillRules.NextLevel(level);
        var problem = level >= kind.MaxLvl ? $"it is at its top level {kind.MaxLvl}"
            : hero.Level < needLevel ? $"level {level + 1} needs hero level {needLevel}, the hero is {hero.Level}"
            : hero.Silver < cost ? $"it costs {cost} silver, the hero has {hero.Silver}"
            : stated != -cost ? $"it costs {cost} silver, the client paid {-(long)stated}"
            : null;
        if (problem is not null)
        {
            Drop(request, problem);
            return;
        }

        SkillStore.GiveMissing(game.Db, id, [kind]);
        SkillStore.SetLevel(game.Db, id, key, level + 1);
        if (!Inventory.ChangeSilver(game.Db, id, -cost))
        {
            throw new InvalidOperationException($"The silver of character {id} could not pay {cost} although it was checked.");
        }
    }

    private static void SetBar(Request request)
    {
        var game = request.Game;
        var id = request.Session.CharacterId!.Value;
        var parts = request.Data.Split('`');
        if (parts.Length != 2 || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var slot) || slot >= SkillRules.BarSlots)
        {
            Drop(request, "name`slot with a slot of 0 to 6 expected");
            return;
        }

        var name = parts[0];
        if (name.Length == 0)
        {
            SkillStore.ClearSlot(game.Db, id, slot);
            return;
        }

        var hero = CharacterStore.Load(game.Db, id) ?? throw new InvalidOperationException($"The selected character {id} is gone.");
        var kind = Catalog(game).Book(hero.Class).FirstOrDefault(k => k.BarName == name);
        var problem = kind is null ? $"class {hero.Class} has no skill of that name"
            : !kind.IsActive ? "a passive skill cannot go on the bar"
            : (SkillStore.Level(game.Db, id, kind.Key) ?? 0) < 1 ? "the hero has not learnt it"
            : null;
        if (problem is not null)
        {
            Drop(request, problem);
            return;
        }

        SkillStore.SetSlot(game.Db, id, slot, name);
    }

    private static void Drop(Request request, string why) =>
        request.Game.Log.Error($"{request.Session}: \"{request.Name}\" with \"{LogText.Safe(request.Data)}\" dropped: {why}");
}
