using Duskvale.Engine;

namespace Duskvale.Game.Hero;

/// <summary>
/// Receives the attack animation's events on a hero body. Other players' avatars carry it too, with
/// <see cref="IsI"/> false, so their animations play without acting.
/// </summary>
public sealed class PlayerEvent : Component
{
    /// <summary>This body is the local hero.</summary>
    public bool IsI;

    public ColliderAttack? colliderAttack;

    public BattleComponent? battleComponent;

    /// <summary>The hit window opens: a melee weapon's hit area goes on.</summary>
    public void StartAttackEvent()
    {
        if (IsI && BattleComponent.RangeAttack <= BattleComponent.MeleeRange)
        {
            colliderAttack?.SetArea(true);
        }
    }

    /// <summary>The hit: the battle rules apply it, the hit area goes off and forgets what it collected.</summary>
    public void OnAttackEvent()
    {
        if (!IsI)
        {
            return;
        }

        battleComponent?.OnAttack();
        colliderAttack?.SetArea(false);
        ColliderAttack.Clear();
    }

    public void EndAttack()
    {
        if (IsI)
        {
            battleComponent?.EndAttack();
        }
    }
}
