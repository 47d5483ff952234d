using Duskvale.Engine;
using Duskvale.Game.World;

namespace Duskvale.Game.Items;

/// <summary>
/// Keeps the worn companion's creature on the local hero: every location brings a new hero object, and the
/// creature (which outlives scene changes) picks it up as its target.
/// </summary>
public sealed class HeroPet : Component
{
    // Frames between two searches while there is no hero (loading screens).
    private const int SearchInterval = 30;

    private PetMove? _follow;
    private int _wait;

    public override void Awake() => _follow = GetComponent<PetMove>();

    public override void Update()
    {
        if (_follow is null || (_follow.Target is { } target && !target.GameObject.IsDestroyed))
        {
            return;
        }

        if (--_wait > 0)
        {
            return;
        }

        _wait = SearchInterval;
        if (GameObject.FindWithTag("Player") is { } hero)
        {
            _follow.SetTarget(hero.Transform);
        }
    }
}
