/*
 * Prepares the shared world that the monster tests run in, on top of the client and log that
 * HeroFixture provides. The constructor clears the hero statics, puts a hand-moved clock into the
 * engine, then creates the hero and target panel and registers the monster events. Tests then call
 * Spawn, and SetStats where they need their own numbers.
 */
using System.Numerics;
using Duskvale.Engine;
using Duskvale.Engine.Assets;
using Duskvale.Engine.Timing;
using Duskvale.Game.Hero;
using Duskvale.Game.Items;
using Duskvale.Game.Monsters;
using Duskvale.Game.Tests.Hero;
using Duskvale.Game.UI;
using Duskvale.Game.World;

namespace Duskvale.Game.Tests.Monsters;

/// <summary>A hero, a target panel, a moved clock and monsters made from the real prefabs.</summary>
public abstract class MonsterFixture : HeroFixture
{
    private protected MonsterFixture()
    {
        // Comes before the new hero body, so nothing left by an earlier test mixes with it.
        HeroBody.ResetStatics();
        Inventory.LoadSaveCurrency(0, 0);
        Clock = new FakeClock(new DateTime(2026, 1, 1, 12, 0, 0));
        EngineRuntime.SetClock(Clock);
        HeroBody = new HeroBody();
        Panel = new GameObject("Target panel").AddComponent<SliderEnemy>();
        Synchronization_Mob.RegisterHandlers(Client);
    }

    protected FakeClock Clock { get; }

    private protected HeroBody HeroBody { get; }

    protected SliderEnemy Panel { get; }

    protected Transform HeroNode => HeroBody.Root.Transform;

    protected override void Cleanup()
    {
        HeroBody.ResetStatics();
    }

    /// <summary>A monster of the prefab <paramref name="kind"/> at <paramref name="at"/>, loaded and registered as <paramref name="id"/>.</summary>
    protected static Mob Spawn(string kind, Vector2 at, int id = 0)
    {
        var prefab = Resources.Load("_mobs/" + kind) ?? throw new InvalidOperationException("no prefab " + kind);
        var mob = GameObject.Instantiate(prefab, new Vector3(at, 0f)).GetComponent<Mob>()!;
        // A fixed seed makes damage rolls repeat from run to run.
        mob.random = new Random(7);
        mob.LoadScene();
        mob.ID = id;
        // The key must equal mob.ID, because server events name a monster by this number.
        LocationsData.AllMobs[id] = mob;
        return mob;
    }

    /// <summary>
    /// The default bounds 5 and 6 make a hit of exactly 5, as the upper one is excluded.
    /// </summary>
    protected static void SetStats(Mob mob, int health = 100, int armor = 0, int low = 5, int high = 6)
    {
        mob.stats = new StatsMob { Health = health, Armor = armor, Damage = [low, high] };
        mob.LoadScene();
    }

    /// <summary>The texts of the floating numbers now shown.</summary>
    protected static List<string> Numbers() =>
        [.. GameObject.FindObjectsOfType<DamageOutput>().Where(d => !d.GameObject.IsDestroyed).Select(d => d.TMP!.Text)];
}
