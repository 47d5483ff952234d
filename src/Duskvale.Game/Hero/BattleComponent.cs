using System.Numerics;
using Duskvale.Engine;
using Duskvale.Engine.Rendering;
using Duskvale.Game.Content;
using Duskvale.Game.Items;
using Duskvale.Game.Social;
using Duskvale.Game.UI;
using Duskvale.Game.World;

namespace Duskvale.Game.Hero;

/// <summary>
/// The hero's basic attack from the button press to the end of the attack animation: target choice,
/// animation choice and facing. What a hit does to its targets is filled in by the battle rules in
/// <see cref="OnAttack"/> (a partial method another file of this class implements).
/// </summary>
public sealed partial class BattleComponent : Component
{
    /// <summary>Reach without a weapon before any equipment loads, in world units.</summary>
    public const float InitialRangeAttack = 0.1f;

    /// <summary>Reach once no weapon is worn any more.</summary>
    public const float UnarmedRangeAttack = 0.3f;

    /// <summary>A reach up to this is a melee weapon, whose hits come from the hit area.</summary>
    public const float MeleeRange = 0.5f;

    /// <summary>The automatic target is looked for this much beyond the reach.</summary>
    public const float TargetSearchMargin = 2f;

    private static readonly string[] NoWeaponTextPair = ["Экипируйте оружие.", "Equip a weapon."];

    public static string NoWeaponText => Extension.InLanguage(NoWeaponTextPair);

    /// <summary>Reach of the basic attack in world units; at most 0.5 is a melee weapon.</summary>
    public static float RangeAttack = InitialRangeAttack;

    /// <summary>An attack is running.</summary>
    public static bool startAttack;

    /// <summary>The action button is held: an attack that ends starts the next one.</summary>
    public static bool StartEndAttack;

    public HERO? hero;

    /// <summary>The hero's body sprite, mirrored to face the target.</summary>
    public SpriteRenderer? sprite;

    /// <summary>Template of the floating damage number.</summary>
    public GameObject? Prefab_DMG;

    /// <summary>Attack animations without a weapon.</summary>
    public string[] StandartAttack = ["Attack_1", "Attack_2"];

    /// <summary>Picks the attack animation; tests put in a seeded one.</summary>
    public Random random = Random.Shared;

    public override void Awake()
    {
        StatsHero.battleComponent = this;
        hero ??= GetComponent<HERO>();
    }

    public override void OnDestroy()
    {
        if (StatsHero.battleComponent == this)
        {
            StatsHero.battleComponent = null;
        }
    }

    /// <summary>Starts the basic attack unless the hero is dead, has no weapon, rides or already attacks.</summary>
    public void StartAttack()
    {
        if (StatsHero.IsDead)
        {
            return;
        }

        var weapons = EquipItems.weapons;
        var first = weapons.Length > 0 ? weapons[0] : null;
        var second = weapons.Length > 1 ? weapons[1] : null;
        if (first == null && second == null)
        {
            MessageNotification.Post(NoWeaponText, "#FFFFFF");
            return;
        }

        if (ControllerPlayer.horse || startAttack)
        {
            return;
        }

        startAttack = true;
        var target = SelectNearestMob();

        var variants = first?.StatsItem?.AnimationAttack is { Length: > 0 } a ? a
            : second?.StatsItem?.AnimationAttack is { Length: > 0 } b ? b
            : StandartAttack;
        var name = AnimationAttack(variants);
        hero?.PlayAnim(name);

        var shown = SliderEnemy.instance?.targetMob ?? target;
        if (shown is { GameObject.IsDestroyed: false } && sprite != null)
        {
            sprite.FlipX = !(shown.GameObject.Transform.Position.X < Transform.Position.X);
        }
    }

    /// <summary>A random entry of <paramref name="variants"/>; while walking the top speed halves and the walking variant plays.</summary>
    public string AnimationAttack(string[] variants)
    {
        ArgumentNullException.ThrowIfNull(variants);
        var name = variants.Length == 0 ? StandartAttack[0] : variants[random.Next(variants.Length)];
        if (ControllerPlayer.IMove)
        {
            ControllerPlayer.maxSpeedPlayer /= 2f;
            name = "Walk " + name;
        }

        return name;
    }

    /// <summary>The attack animation reached its hit: the battle rules apply the hit to the targets collected.</summary>
    public void OnAttack()
    {
        // The hero died while the swing was under way.
        if (!StatsHero.IsDead)
        {
            ApplyHit();
        }
    }

    /// <summary>The attack animation ended: movement is free again and a held button attacks once more.</summary>
    public void EndAttack()
    {
        startAttack = false;
        ControllerPlayer.maxSpeedPlayer = ControllerPlayer.RunningSpeed();

        // The death screen holds the hero until the revive.
        if (StatsHero.IsDead)
        {
            return;
        }

        ControllerPlayer.BlockMove = false;
        if (StartEndAttack)
        {
            StartAttack();
        }
    }

    // Filled by the battle rules: damage rolls for ColliderAttack.mobs and Units (melee) or the selected target.
    partial void ApplyHit();

    // The nearest living monster within reach plus the margin becomes the selected target, going through the
    // location's monsters by identifier.
    private IMobTarget? SelectNearestMob()
    {
        var best = RangeAttack + TargetSearchMargin;
        IMobTarget? chosen = null;
        var here = new Vector2(Transform.Position.X, Transform.Position.Y);
        var mobs = LocationsData.AllMobs;
        var count = mobs.Count;
        for (var id = 0; id < count; id++)
        {
            if (!mobs.TryGetValue(id, out var entry) || entry is not IMobTarget { IsDead: false } mob || mob.GameObject.IsDestroyed)
            {
                continue;
            }

            var p = mob.GameObject.Transform.Position;
            var d = Vector2.Distance(here, new Vector2(p.X, p.Y));
            if (d < best)
            {
                SliderEnemy.instance?.ISelectTarget(mob);
                chosen = mob;
                best = d;
            }
        }

        return chosen;
    }
}
