using Duskvale.Engine;

namespace Duskvale.Game.Monsters;

/// <summary>Receives the attack animation's hit event on the monster's body and passes it to the monster.</summary>
public sealed class MobEvent : Component
{
    public Mob? mob;

    public override void Awake() => mob ??= GetComponentInParent<Mob>();

    public void OnAttack() => mob?.OnAttack2();
}
