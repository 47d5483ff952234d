using Duskvale.Engine;
using Duskvale.Engine.Logging;
using Duskvale.Engine.Scenes;
using Duskvale.Game.Content;
using Duskvale.Game.Hero;
using Duskvale.Game.Items;
using Duskvale.Game.Monsters;
using Duskvale.Game.Net;
using Duskvale.Game.Professions;
using Duskvale.Game.Quests;
using Duskvale.Game.Skills;
using Duskvale.Game.Social;
using Duskvale.Game.World;

namespace Duskvale.Game.Login;

/// <summary>
/// Leaves the game for the first screen without ending the program: the connection closes, the played
/// character's state is forgotten and the objects kept for it go, so the next character loads into a clean
/// model. What serves the whole run stays: the client, the music, the notices, this panel, the content caches.
/// </summary>
public static class GameExit
{
    public const int LoginScene = 0;

    public static void ToLogin()
    {
        Log.Info("Leaving the game for the login screen");
        if (Client.instance is { } client)
        {
            client.CloseSocket();
            client.GameStart = false;
            client.waiterCraft = null;
            client.PlayerData.Reset();
        }

        ForgetCharacter();
        foreach (var root in SceneManager.DontDestroyScene.GetRootGameObjects())
        {
            if (!ServesTheRun(root))
            {
                GameObject.Destroy(root);
            }
        }

        SceneManager.LoadScene(LoginScene);
    }

    /// <summary>Empties every model the character load fills.</summary>
    internal static void ForgetCharacter()
    {
        Inventory.Clear();
        EquipItems.Clear();
        PlayerSkills.ClearSkills();
        EventSkill.Reset();
        MeQuest.Clear();
        StatsHero.Reset();
        ParamSkilPasive.Reset();
        ParamSkilPasive.LoadDefaults();
        paramBaff.Clear();
        ColliderAttack.Clear();
        ControllerPlayer.Reset();
        LocationsData.Reset();
        UILoadLocations.Reset();
        CreateLocations.Reset();
        FastTravel.Reset();
        Mob.ResetStatics();
        Synchronization_Mob.ResetStatics();
        AddProfessions.Reset();
        LoadedSave.Reset();
    }

    private static bool ServesTheRun(GameObject root) =>
        root.Name is Extension.ItemRootName or Extension.QuestRootName
        || root.GetComponent<Client>() != null
        || root.GetComponent<BackgroundPlayer>() != null
        || root.GetComponent<MessageNotification>() != null
        || root.GetComponent<DisconnectPanel>() != null;
}
