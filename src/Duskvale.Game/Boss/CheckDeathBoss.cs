using System.Collections;
using Duskvale.Engine;
using Duskvale.Engine.Logging;
using Duskvale.Engine.Routines;
using Duskvale.Game.Hero;
using Duskvale.Game.Net;

namespace Duskvale.Game.Boss;

/// <summary>What happens when the mage falls: his spells stop, the closing scene plays and the hero is let out.</summary>
public sealed class CheckDeathBoss : Component
{
    /// <summary>Real seconds after the death before the server is asked to move the hero out (no portal).</summary>
    public const float MoveOutAfter = 10f;

    public NetherMage? boss;
    public GameObject? CutScene;
    public GameObject? Portal;

    /// <summary>Asks to leave the arena; replaced in tests.</summary>
    internal static Action<string, string> Send = static (data, name) =>
    {
        if (Client.instance is { } client)
        {
            client.Send(data, name);
        }
        else
        {
            Log.Error($"{name} \"{data}\" not sent: no connection");
        }
    };

    /// <summary>From the boss's death (its death handler).</summary>
    public void Death()
    {
        boss?.SendMessage("Death_Broadcast");
        CutScene?.SendMessage("Play");
        StatsHero.Locations = string.Empty;
        if (Portal != null)
        {
            Portal.SetActive(true);
        }
        else
        {
            StartCoroutine(MoveOut());
        }
    }

    private IEnumerator MoveOut()
    {
        yield return new WaitForSecondsRealtime(MoveOutAfter);

        // Not before the closing scene is over: it is what reports the fall, and leaving first would lose the reward.
        var closing = CutScene?.GetComponent<CutScene_DeathNetherMage>();
        if (closing != null)
        {
            yield return new WaitUntil(() => closing.IsDestroyed || closing.Finished);
        }

        Send(string.Empty, "SynchronizationPosition");
    }
}
