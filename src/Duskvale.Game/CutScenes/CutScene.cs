using System.Globalization;
using Duskvale.Engine;
using Duskvale.Engine.Logging;
using Duskvale.Game.Net;

namespace Duskvale.Game.CutScenes;

/// <summary>
/// One scene trigger of a location: starts its scene object by proximity (or when told to), and at the end
/// reports the scene so that it never plays again for this character.
/// </summary>
public sealed class CutScene : Component
{
    public const string PlayerTag = "Player";

    /// <summary>Unique across the game; the server keeps the finished ones per character.</summary>
    public int ID;

    /// <summary>Receives the "Play" step.</summary>
    public GameObject? Object;

    public bool IsRangeStart;

    /// <summary>Proximity radius in world units (x and y only).</summary>
    public float RangeStart = 1f;

    public GameObject? player;

    /// <summary>Sends "EndCutScene"; replaced in tests.</summary>
    internal static Action<string, string> Send = DefaultSend;

    public override void Awake() => player ??= GameObject.FindWithTag(PlayerTag);

    public override void Update()
    {
        if (!IsRangeStart || CheckCutScene.StartScene || Object == null)
        {
            return;
        }

        player ??= GameObject.FindWithTag(PlayerTag);
        if (player == null)
        {
            return;
        }

        var dx = player.Transform.Position.X - Transform.Position.X;
        var dy = player.Transform.Position.Y - Transform.Position.Y;
        if ((dx * dx) + (dy * dy) < RangeStart * RangeStart)
        {
            // Sent on every frame in range until the scene itself marks that it plays.
            Object.SendMessage("Play");
        }
    }

    /// <summary>The last step of every scene.</summary>
    public void End()
    {
        Send(ID.ToString(CultureInfo.InvariantCulture), "EndCutScene");
        if (Client.instance?.PlayerData is { } data && !data.IdsCutScene.Contains(ID))
        {
            data.IdsCutScene.Add(ID);
        }

        GameObject.SetActive(false);
    }

    private static void DefaultSend(string data, string name)
    {
        if (Client.instance is { } client)
        {
            client.Send(data, name);
        }
        else
        {
            Log.Error($"{name} \"{data}\" not sent: no connection");
        }
    }
}
