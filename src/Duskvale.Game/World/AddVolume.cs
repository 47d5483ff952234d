using Duskvale.Engine;
using Duskvale.Engine.Audio;

namespace Duskvale.Game.World;

/// <summary>A sound zone: the sound swells while the hero is below the reference point and fades while above it.</summary>
public sealed class AddVolume : Component
{
    public const float Step = 0.01f;

    public AudioSource? Audio;

    /// <summary>The reference point.</summary>
    public GameObject? PosJoin;

    private GameObject? _hero;

    public override void Update()
    {
        if (_hero is not { IsDestroyed: false })
        {
            _hero = GameObject.FindWithTag(ExitDungeon.HeroTag);
        }

        if (Audio == null || PosJoin == null || _hero is not { } hero)
        {
            return;
        }

        var volume = PosJoin.Transform.Position.Y > hero.Transform.Position.Y ? Audio.Volume + Step : Audio.Volume - Step;
        Audio.Volume = Math.Clamp(volume, 0f, 1f);
    }
}
