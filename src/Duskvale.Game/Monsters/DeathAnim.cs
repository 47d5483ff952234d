using Duskvale.Engine;
using Duskvale.Engine.Timing;

namespace Duskvale.Game.Monsters;

/// <summary>A death effect that rises and goes away.</summary>
public sealed class DeathAnim : Component
{
    public const float Lifetime = 1.1f;

    /// <summary>World units per second of frame time.</summary>
    public const float RiseSpeed = 0.3f;

    public override void Start() => Destroy(GameObject, Lifetime);

    public override void Update()
    {
        var p = Transform.Position;
        Transform.Position = new System.Numerics.Vector3(p.X, p.Y + RiseSpeed * Time.DeltaTime, 0f);
    }
}
