namespace Duskvale.Game.Hero;

/// <summary>The hero's battle component. Its reach is set by the worn weapons.</summary>
public sealed class BattleComponent : Duskvale.Engine.Component
{
    /// <summary>Reach without a weapon before any equipment loads, in world units.</summary>
    public const float InitialRangeAttack = 0.1f;

    /// <summary>Reach once no weapon is worn any more.</summary>
    public const float UnarmedRangeAttack = 0.3f;

    /// <summary>Reach of the basic attack in world units; at most 0.5 is a melee weapon.</summary>
    public static float RangeAttack = InitialRangeAttack;

    public override void Awake() => StatsHero.battleComponent = this;

    public override void OnDestroy()
    {
        if (StatsHero.battleComponent == this)
        {
            StatsHero.battleComponent = null;
        }
    }
}
