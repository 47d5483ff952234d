using System.Collections;
using Duskvale.Engine;
using Duskvale.Engine.Logging;
using Duskvale.Engine.Rendering;
using Duskvale.Engine.Routines;
using Duskvale.Engine.Scenes;
using Duskvale.Engine.UI;
using Duskvale.Game.Hero;

using Duskvale.Game.UI;

namespace Duskvale.Game.World;

/// <summary>
/// The map switch of the player's interface: loads the location's map scene on top of it the first time, hides
/// the game's camera and interface while a map is open, and brings them back when it closes. A loaded map
/// stays until the next location change unloads it.
/// </summary>
public sealed class ControllGlobalMap : Component
{
    public const string WorldMapScene = "GlobalMap";
    public const string KrygosMapScene = "KrygosMap";

    /// <summary>Real seconds before the map scene is asked for, and after it has loaded, as the waiting indicator turns.</summary>
    public const float LoadPause = 0.3f;
    public const float ShowPause = 0.5f;

    private static RuntimeInstance<ControllGlobalMap> _instance;
    private static RuntimeInstance<GlobalMap> _globalMap;

    /// <summary>The game's camera; found by its tag when the map opens if not set.</summary>
    public Camera? GeneralCamera;

    /// <summary>The game's interface canvases, switched off under the map.</summary>
    public List<Canvas?> generalCanvas = [];

    /// <summary>The kept interface objects whose canvases join <see cref="generalCanvas"/> when the map first opens.</summary>
    public List<string> GameInterface = [];

    /// <summary>The world map's frame with the date.</summary>
    public GameObject? CanvasGlobalMap;

    /// <summary>Waiting indicator while a map scene loads.</summary>
    public GameObject? Wait;

    /// <summary>The world date and time.</summary>
    public Text? Date;

    /// <summary>The map scene the current location opens.</summary>
    public static string ActualMap => CreateLocations.OpenMap;

    private readonly WaitForSecondsRealtime _loadPause = new(LoadPause);
    private readonly WaitForSecondsRealtime _showPause = new(ShowPause);
    private Coroutine? _loading;
    private string? _loadedScene;

    public static ControllGlobalMap? instance
    {
        get => _instance.Value;
        private set => _instance.Set(value);
    }

    /// <summary>The map controller of the map scene loaded now, or null.</summary>
    public static GlobalMap? globalMap
    {
        get => _globalMap.Value;
        internal set => _globalMap.Set(value);
    }

    /// <summary>A map is on the screen (or loading).</summary>
    public bool IsOpen { get; private set; }

    public override void Awake()
    {
        instance = this;
        CanvasGlobalMap?.SetActive(false);
        Wait?.SetActive(false);
        ControllerPlayer.KrygosMapRequested.Add(OnKrygosMapRequested);
        FastTravel.Install();
    }

    public override void OnDestroy()
    {
        ControllerPlayer.KrygosMapRequested.Remove(OnKrygosMapRequested);
        FastTravel.Uninstall();
        _instance.Forget(this);
    }

    public override void Update()
    {
        // A refusal ("ErrorWait") puts the indicator out without an answer: the trip is off.
        if (FastTravel.Pending && Wait is { ActiveSelf: false })
        {
            FastTravel.Refused();
        }

        if (IsOpen && Input.GetKeyDown(Key.Escape))
        {
            CloseGlobalMap();
        }
        else if (!IsOpen && KeyBindings.Down(KeyBindings.Map) && UILoadLocations.EndLoadLoc && EventSystem.Current.FocusedInputField == null
            && !GameMenu.IsShown && !SettingsGame.PageShown)
        {
            OpenWorldMap();
        }
    }

    /// <summary>The interface's map button and the M key: the location's map without travel.</summary>
    public void OpenWorldMap() => OpenMap(false);

    /// <summary>Opens the location's map; from a coach it offers travel.</summary>
    public void OpenMap(bool FastTravel)
    {
        if (IsOpen || !UILoadLocations.EndLoadLoc)
        {
            return;
        }

        Open(ActualMap, FastTravel, placeHero: true);
    }

    /// <summary>The map of the Lands of Krygos, for heroes of level 50 and above.</summary>
    public void OpenKrygosMap()
    {
        if (IsOpen || !UILoadLocations.EndLoadLoc)
        {
            return;
        }

        Open(KrygosMapScene, fastTravel: false, placeHero: false);
    }

    /// <summary>Back to the game: its camera and interface return and the hero may walk.</summary>
    public void CloseGlobalMap()
    {
        if (_loading != null)
        {
            StopCoroutine(_loading);
            _loading = null;
        }

        IsOpen = false;
        SetGame(true);
        CanvasGlobalMap?.SetActive(false);
        Wait?.SetActive(false);
        globalMap?.Hide();
        WorldLinks.BlockMove(false);
    }

    private void OnKrygosMapRequested(ControllerPlayer hero, GameObject? guardian) => OpenKrygosMap();

    private void Open(string scene, bool fastTravel, bool placeHero)
    {
        IsOpen = true;
        WorldLinks.BlockMove(true);
        WorldLinks.StopControls();
        if (Date != null)
        {
            // The date and hour the server last announced; nothing before its first word.
            Date.Value = WorldTime.Current is { } clock && clock.Date[3].Length > 0 ? clock.ToString() : string.Empty;
        }

        if (globalMap is { } loaded && _loadedScene == scene)
        {
            SetGame(false);
            CanvasGlobalMap?.SetActive(scene == WorldMapScene);
            loaded.Show();
            loaded.OpenPanel(fastTravel, placeHero);
            return;
        }

        CanvasGlobalMap?.SetActive(scene == WorldMapScene);
        Wait?.SetActive(true);
        _loading = StartCoroutine(Load(scene, fastTravel, placeHero));
    }

    private IEnumerator Load(string scene, bool fastTravel, bool placeHero)
    {
        // One map scene at a time: another one loaded in this location goes first.
        if (_loadedScene is { } previous && previous != scene && SceneManager.GetSceneByName(previous) is { } old)
        {
            globalMap = null;
            yield return SceneManager.UnloadSceneAsync(old);
        }

        yield return _loadPause;
        if (!SceneManager.Exists(scene))
        {
            Log.Error($"ControllGlobalMap: no map scene '{scene}'");
            _loading = null;
            CloseGlobalMap();
            yield break;
        }

        var operation = SceneManager.LoadSceneAsync(scene, LoadSceneMode.Additive);
        yield return operation;
        yield return _showPause;
        _loading = null;
        var map = operation.Scene is { } loaded ? FindMap(loaded) : null;
        if (map is null)
        {
            Log.Error($"ControllGlobalMap: the scene '{scene}' has no map");
            CloseGlobalMap();
            yield break;
        }

        globalMap = map;
        _loadedScene = scene;
        map.cMap = this;
        Wait?.SetActive(false);
        SetGame(false);
        map.Show();
        map.OpenPanel(fastTravel, placeHero);
    }

    private static GlobalMap? FindMap(Scene scene)
    {
        foreach (var root in scene.GetRootGameObjects())
        {
            if (root.GetComponentInChildren<GlobalMap>(includeInactive: true) is { } map)
            {
                return map;
            }
        }

        return null;
    }

    private void SetGame(bool on)
    {
        if (generalCanvas.Count == 0)
        {
            foreach (var name in GameInterface)
            {
                if (GameObject.Find(name)?.GetComponent<Canvas>() is { } found)
                {
                    generalCanvas.Add(found);
                }
            }
        }

        var camera = GeneralCamera is { IsDestroyed: false } kept ? kept : null;
        if (camera == null && GameObject.FindWithTag(Camera.MainCameraTag) is { } tagged)
        {
            camera = tagged.GetComponent<Camera>();
        }

        if (camera != null)
        {
            camera.Enabled = on;
        }

        foreach (var canvas in generalCanvas)
        {
            if (canvas is { IsDestroyed: false })
            {
                canvas.Enabled = on;
            }
        }
    }
}
