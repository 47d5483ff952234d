using System.Numerics;
using Duskvale.Content;
using Duskvale.Engine;
using Duskvale.Engine.Assets;
using Duskvale.Engine.Audio;
using Duskvale.Engine.Logging;
using Duskvale.Engine.Rendering;
using Duskvale.Engine.Storage;
using Duskvale.Game.Hero;
using Duskvale.Game.Net;
using Duskvale.Game.Quests;

namespace Duskvale.Game.World;

/// <summary>
/// The description of one location scene: its holders of monsters, inhabitants, animals and resources, its
/// border markers and points, music and camera bounds. Starting the scene starts the location's loading.
/// </summary>
public sealed class CreateLocations : Component
{
    /// <summary>The loading overlay, made once and kept when no persistent interface brings one.</summary>
    public const string OverlayPrefab = "world/LocationOverlay";

    public string ActualMap = "GlobalMap";
    public bool Dungeon;
    public string TypeJoined = "JoinedLocations";
    public bool notInTheWorld;
    public int PlayAudio;
    public float volume = 1f;
    public AudioSource? addAudio;
    public GameObject? mobLoad;

    /// <summary>Drop tables of the location's monsters, read by the content export.</summary>
    public List<GameObject?> AllDrops = [];

    public GameObject? npcLoad;
    public List<GameObject?> otherNpcLoad = [];
    public List<EnableOrDisable?> EnableOrDisable = [];
    public GameObject? animalsLoad;
    public GameObject? checkCutScene;
    public string Region = string.Empty;
    public string NameLocations = string.Empty;
    public string Territory = string.Empty;
    public List<Quest?> Quests = [];
    public List<JoinedLocations?> LocationsСompound = [];
    public Vector3 StartPosCamera;
    public GameObject? Top;
    public GameObject? Bot;
    public GameObject? Left;
    public GameObject? Right;
    public bool AllowedReviveAd;

    /// <summary>The revival point; a location with one is a revival location.</summary>
    public Vector3? Respawn;

    /// <summary>World chests (each child object names its chest identifier).</summary>
    public List<GameObject?> chests = [];

    public GameObject? ObjectResources;

    [NonSerialized]
    public List<ILocationResource> resources = [];

    public bool LoadNight = true;
    public float DefIntensity = 1f;
    public Vector3 NpcFastTravel;

    /// <summary>The level a hero needs to come in from elsewhere; the server keeps the rule.</summary>
    public int ReqLevel;

    /// <summary>Where the location's origin lies on the world map, in map units; the world map places the hero by it.</summary>
    public Vector2 MapPosition;

    /// <summary>The location's origin in the world's frame: its map position in world units.</summary>
    public Vector3 WorldOrigin => new(MapPosition.X * GlobalMap.WorldUnitsPerMapUnit, MapPosition.Y * GlobalMap.WorldUnitsPerMapUnit, 0f);

    [NonSerialized]
    public GameObject? player;

    public List<GameObject?> MobEvent = [];
    public List<Vector3> PositionEvent_Siege = [];
    public List<GameObject?> SetActive_Siege = [];
    public List<GameObject?> Disable_Siege = [];
    public Vector3 PosRestart;

    /// <summary>The location's event state, set by "EventInLoc"; empty until it arrives.</summary>
    public static string ActiveEvent = string.Empty;

    /// <summary>The location whose scene is running.</summary>
    public static CreateLocations? instance { get; private set; }

    /// <summary>The world map scene opened from here.</summary>
    public static string OpenMap { get; private set; } = "GlobalMap";

    /// <summary>Raised after the location has placed the camera: the camera follower takes the bounds.</summary>
    public static event Action<CreateLocations>? CameraReady;

    public override void Awake() => instance = this;

    public override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;

            // The hero has left the location: the world's controls stay off through the loading screen.
            UILoadLocations.EndLoadLoc = false;
        }
    }

    public override void Start()
    {
        UILoadLocations.EndLoadLoc = false;
        OpenMap = ActualMap;
        ActiveEvent = string.Empty;
        StatsHero.ActiveEvent = string.Empty;
        WorldLinks.BlockMove(true);

        UILoadLocations.Send(string.Empty, "GetWorldTime");
        Rain.Make();
        if (WorldTime.Current is { } clock)
        {
            clock.EnterLocation(LoadNight, DefIntensity);
        }
        else if (!LoadNight)
        {
            foreach (var light in Light2D.All.Items)
            {
                if (light.LightType == LightType2D.Global)
                {
                    light.Intensity = DefIntensity;
                }
            }
        }

        if (Camera.Main is { } camera)
        {
            var z = camera.Transform.Position.Z;
            camera.Transform.Position = new Vector3(StartPosCamera.X, StartPosCamera.Y, z);
        }

        CameraReady?.Invoke(this);

        var overlay = UILoadLocations.instance is { IsDestroyed: false } kept ? kept : MakeOverlay();
        overlay.StartLoad(this, StatsHero.IDeath);

        WorldLinks.ReviveAdAllowed(AllowedReviveAd);
        if (addAudio != null)
        {
            if (BackgroundPlayer.instance is { } music)
            {
                music.SetAmbient(addAudio);
            }
            else
            {
                addAudio.Volume = BackgroundPlayer.AmbientVolume(addAudio.Volume);
            }

            addAudio.Play();
        }
    }

    /// <summary>Camera bounds: left, right, bottom, top in world units; false when the location has none.</summary>
    public bool TryGetBounds(out float left, out float right, out float bottom, out float top)
    {
        left = Left?.Transform.Position.X ?? 0f;
        right = Right?.Transform.Position.X ?? 0f;
        bottom = Bot?.Transform.Position.Y ?? 0f;
        top = Top?.Transform.Position.Y ?? 0f;
        return Left != null && Right != null && Bot != null && Top != null;
    }

    internal static void Reset()
    {
        ActiveEvent = string.Empty;
        OpenMap = "GlobalMap";
        CameraReady = null;
    }

    private static UILoadLocations MakeOverlay()
    {
        var prefab = Resources.Load(OverlayPrefab) ?? throw new AssetLoadException(OverlayPrefab, 0, 0, "the loading overlay is missing");
        var made = GameObject.Instantiate(prefab);
        GameObject.DontDestroyOnLoad(made);
        var overlay = made.GetComponentInChildren<UILoadLocations>(includeInactive: true)
            ?? throw new InvalidOperationException($"{OverlayPrefab} has no UILoadLocations");
        Log.Info("Location overlay created");
        return overlay;
    }
}
