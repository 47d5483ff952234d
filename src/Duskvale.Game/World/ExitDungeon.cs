using Duskvale.Engine;
using Duskvale.Engine.Physics;
using Duskvale.Game.Hero;
using Duskvale.Game.Net;

namespace Duskvale.Game.World;

/// <summary>The way out of a dungeon: the server decides where the hero goes.</summary>
public sealed class ExitDungeon : Component
{
    public const string HeroTag = "Player";

    /// <summary>The exit has been requested.</summary>
    public bool SendRequest;

    public override void OnTriggerEnter2D(Collider2D other) => Enter(other);

    public override void OnTriggerStay2D(Collider2D other) => Enter(other);

    /// <summary>Asks the server once, and only for the hero's own body.</summary>
    public void Enter(Collider2D other)
    {
        ArgumentNullException.ThrowIfNull(other);
        if (SendRequest || !other.CompareTag(HeroTag))
        {
            return;
        }

        StatsHero.Locations = string.Empty;
        SendRequest = true;
        Client.instance?.Send(string.Empty, "SynchronizationPosition");
    }
}
