using Duskvale.Engine;
using Duskvale.Engine.Logging;
using Duskvale.Engine.Scenes;
using Duskvale.Game.Hero;
using Duskvale.Game.World;

namespace Duskvale.Game.CutScenes;

/// <summary>A scene's last step that leads the hero out: to its location and arrival, through the loading screen.</summary>
public sealed class CutScene_ExitLoc : Component
{
    /// <summary>The location the hero is led to.</summary>
    public string Locations = string.Empty;

    /// <summary>Which way the hero arrives there, as a border marker's (empty: at the location's first marker).</summary>
    public string LoadPos = string.Empty;

    public void Play()
    {
        if (!SceneManager.Exists(Locations))
        {
            Log.Error($"Exit scene {GameObject.Name} leads to the unknown location '{Locations}'");
            return;
        }

        WorldLinks.BlockMove(true);
        StatsHero.LoadLocations = Locations;
        StatsHero.LoadPos = LoadPos;
        SceneManager.LoadScene(PlayerData.LocationLoadingScene);
    }
}
