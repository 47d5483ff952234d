using Duskvale.Engine;
using Duskvale.Engine.Physics;
using Duskvale.Engine.Timing;
using Duskvale.Game.Hero;

namespace Duskvale.Game.Boss;

/// <summary>A poison cloud: the hero standing in it loses <see cref="Damage"/> every two seconds, armour or not.</summary>
public sealed class PoisonCloud : Component
{
    /// <summary>Seconds between two bites of the same cloud.</summary>
    public const double Interval = 2;

    public int Damage = 40;

    /// <summary>Who the death screen names.</summary>
    public new string Name = string.Empty;

    /// <summary>When the cloud may hurt again.</summary>
    public DateTime time;

    public override void Awake() => time = Time.Now;

    public override void OnTriggerEnter2D(Collider2D other) => Bite(other);

    public override void OnTriggerStay2D(Collider2D other) => Bite(other);

    private void Bite(Collider2D other)
    {
        if (!other.GameObject.CompareTag(CutScenes.CutScene.PlayerTag) || Time.Now < time)
        {
            return;
        }

        time = Time.Now.AddSeconds(Interval);
        StatsHero.battleComponent?.IncomingClearDamage(-Damage, Name);
    }
}
