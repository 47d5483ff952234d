using System.Globalization;
using System.Numerics;
using Duskvale.Engine;
using Duskvale.Engine.Logging;
using Duskvale.Engine.Physics;
using Duskvale.Engine.Scenes;
using Duskvale.Game.Content;
using Duskvale.Game.Hero;
using Duskvale.Game.Net;
using Duskvale.Game.Quests;
using Duskvale.Game.Social;

namespace Duskvale.Game.World;

/// <summary>
/// Travel by coach and over the Lands of Krygos: where the hero boarded, the trips asked of the server and
/// its answers. The server takes the fare and moves the hero's place; only then does the hero travel.
/// </summary>
public sealed class FastTravel : Component
{
    /// <summary>Silver per world unit travelled.</summary>
    public const int PricePerUnit = 7;

    public const string UseTeleportEvent = "UseTeleport";
    public const string KrygosTravelEvent = "KrygosTravel";

    /// <summary>The coach the hero last touched, in the world's frame (its location's map position in world units plus its place).</summary>
    public static Vector3 Pos;

    /// <summary>The next location is reached by coach.</summary>
    public static bool Teleport;

    /// <summary>The world map controller.</summary>
    public GameObject? globalMap;

    private static bool _installed;

    /// <summary>A trip was asked and the server has not answered yet.</summary>
    public static bool Pending { get; private set; }

    /// <summary>Silver for the trip from <see cref="Pos"/> to <paramref name="newPos"/>: distance in the plane times 7, truncated.</summary>
    public static int GetValueTeleport(Vector3 newPos)
    {
        float dx = newPos.X - Pos.X;
        float dy = newPos.Y - Pos.Y;
        return (int)(MathF.Sqrt((dx * dx) + (dy * dy)) * PricePerUnit);
    }

    /// <summary>Listens for coachmen and for the server's answers; once per run of the player's interface.</summary>
    public static void Install()
    {
        ControllerPlayer.AreaEntered.Remove(OnAreaEntered);
        ControllerPlayer.ActionPressed.Remove(OnActionPressed);
        ControllerPlayer.AreaEntered.Add(OnAreaEntered);
        ControllerPlayer.ActionPressed.Add(OnActionPressed);
        if (Client.instance is { } client)
        {
            client.Register(UseTeleportEvent, static (string[] fields) => OnTrip(fields));
            client.Register(KrygosTravelEvent, static (string[] fields) => OnKrygosTrip(fields));
        }

        _installed = true;
    }

    public static void Uninstall()
    {
        if (!_installed)
        {
            return;
        }

        ControllerPlayer.AreaEntered.Remove(OnAreaEntered);
        ControllerPlayer.ActionPressed.Remove(OnActionPressed);
        _installed = false;
    }

    /// <summary>The coach's map: the location's map with its coach stops.</summary>
    public static void CheckFastTravels()
    {
        ControllGlobalMap.instance?.OpenMap(true);
    }

    /// <summary>Asks the server for a coach trip to <paramref name="destination"/> at <paramref name="price"/> silver.</summary>
    public static void RequestTrip(string destination, int price) =>
        Request(price.ToString(CultureInfo.InvariantCulture) + "|" + destination, UseTeleportEvent);

    /// <summary>Asks the server for the way to a territory of the Lands of Krygos or to its capital.</summary>
    public static void RequestKrygosTrip(string scene) => Request(scene, KrygosTravelEvent);

    /// <summary>The waiting indicator went out without an answer of ours: the server refused and nothing was taken.</summary>
    public static void Refused() => Pending = false;

    private static void Request(string data, string name)
    {
        if (Pending || Client.instance is not { } client)
        {
            return;
        }

        Pending = true;
        if (ControllGlobalMap.instance?.Wait is { } wait)
        {
            client.Send(data, name, wait);
        }
        else
        {
            client.Send(data, name);
        }
    }

    // UseTeleport|0|destination: the fare is paid; the coach takes the hero to the destination's coach stop.
    private static void OnTrip(string[] fields)
    {
        Pending = false;
        var destination = fields.Length > 2 ? fields[2] : string.Empty;
        if (!SceneManager.Exists(destination))
        {
            Log.Error($"FastTravel: the server sends the hero to the unknown location '{destination}'");
            return;
        }

        Teleport = true;
        ControllGlobalMap.instance?.CloseGlobalMap();
        WorldLinks.BlockMove(true);
        StatsHero.LoadLocations = destination;
        SceneManager.LoadScene(JoinedLocations.LocationLoadingScene);
    }

    // KrygosTravel|0|scene|x|y: the hero is moved to that point of that location.
    private static void OnKrygosTrip(string[] fields)
    {
        Pending = false;
        if (fields.Length < 5 || !SceneManager.Exists(fields[2]))
        {
            Log.Error("FastTravel: a Krygos trip answer without a known location and point");
            return;
        }

        var x = Extension.GetFloat(fields[3]);
        var y = Extension.GetFloat(fields[4]);
        ControllGlobalMap.instance?.CloseGlobalMap();
        WorldLinks.BlockMove(true);
        StatsHero.PlayerPosition = new Vector3(x, y, 0f);
        StatsHero.Locations = fields[2];
        StatsHero.LoadLocations = fields[2];
        StatsHero.LoadPos = string.Empty;
        SceneManager.LoadScene(JoinedLocations.LocationLoadingScene);
    }

    private static void OnAreaEntered(ControllerPlayer hero, Collider2D col)
    {
        if (col.Tag != "NPC" || col.GetComponentInParent<NPC>() is not { Coachman: true } coachman)
        {
            return;
        }

        var origin = CreateLocations.instance is { IsDestroyed: false } location ? location.WorldOrigin : Vector3.Zero;
        Pos = origin + coachman.Transform.Position;
        hero.LoadType(ControllerPlayer.ActionTravel, 3);
    }

    private static void OnActionPressed(ControllerPlayer hero, string action)
    {
        if (action != ControllerPlayer.ActionTravel)
        {
            return;
        }

        CheckFastTravels();
        ControllerPlayer.BlockMove = true;
    }

    internal static void Reset()
    {
        Pos = Vector3.Zero;
        Teleport = false;
        Pending = false;
    }
}
