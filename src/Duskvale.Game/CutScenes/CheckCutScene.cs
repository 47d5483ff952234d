using Duskvale.Engine;
using Duskvale.Game.Net;
using Duskvale.Game.Quests;

namespace Duskvale.Game.CutScenes;

/// <summary>
/// A location's arming table: which of its scenes are shown once it has loaded, by the character's finished
/// scenes and the quests in the log. At most one scene plays at a time.
/// </summary>
public sealed class CheckCutScene : Component
{
    /// <summary>True while a scene plays.</summary>
    public static bool StartScene;

    public PlaySceneOnAwake? playSceneOn;

    /// <summary>Scene i belongs to quest i of <see cref="TAKE_Quests"/> (the quest may be absent).</summary>
    public List<CutScene?> TAKE_CutScenes = [];
    public List<Quest?> TAKE_Quests = [];

    public List<CutScene?> MADE_CutScenes = [];
    public List<Quest?> MADE_Quests = [];

    /// <summary>Scenes that belong to no quest.</summary>
    public List<CutScene?> SceneNull = [];

    /// <summary>Called by the location loader once the location is ready.</summary>
    public void Load()
    {
        playSceneOn?.Load();
        var finished = Client.instance?.PlayerData.IdsCutScene ?? [];
        Arm(TAKE_CutScenes, TAKE_Quests, finished);
        Arm(MADE_CutScenes, MADE_Quests, finished);
        foreach (var scene in SceneNull)
        {
            scene?.GameObject.SetActive(!finished.Contains(scene.ID));
        }
    }

    private static void Arm(List<CutScene?> scenes, List<Quest?> quests, List<int> finished)
    {
        for (var i = 0; i < scenes.Count; i++)
        {
            if (scenes[i] is not { } scene)
            {
                continue;
            }

            if (finished.Contains(scene.ID))
            {
                scene.GameObject.SetActive(false);
                continue;
            }

            var quest = i < quests.Count ? quests[i] : null;
            if (quest is null || MeQuest.ContainsID(quest, MeQuest.TakeQuest))
            {
                scene.GameObject.SetActive(true);
            }

            // Not finished, quest not taken: the scene keeps whatever visibility it had.
        }
    }
}
