using Duskvale.Engine;
using Duskvale.Engine.Rendering;

namespace Duskvale.Game.World;

/// <summary>A lamp that burns only within <see cref="vector"/> of the hero, every frame whether the hero moves or not.</summary>
public sealed class FovObjectLight : Component
{
    public float vector = 10f;

    /// <summary>The lamp's light; the one on its own object when unset.</summary>
    public Light2D? Light;

    public override void Awake() => Light ??= GetComponent<Light2D>();

    public override void Update()
    {
        var on = Culling.Distance(Transform) <= vector;
        if (Transform.ChildCount > 0)
        {
            Culling.Show(Transform.GetChild(0).GameObject, on);
        }

        Culling.Switch(Light, on);
    }
}
