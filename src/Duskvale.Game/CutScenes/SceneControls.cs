using Duskvale.Engine;
using Duskvale.Game.World;

namespace Duskvale.Game.CutScenes;

/// <summary>What every scene does to the player's controls: the stick at rest, the hero held, the HUD masked.</summary>
internal static class SceneControls
{
    public static void Take(GameObject? mask)
    {
        WorldLinks.StopControls();

        // Keys walk the hero too on the desktop: hold it, or a scene could be walked out of.
        WorldLinks.BlockMove(true);
        mask?.SetActive(true);
    }

    public static void Release(GameObject? mask)
    {
        mask?.SetActive(false);
        WorldLinks.BlockMove(false);
    }
}
