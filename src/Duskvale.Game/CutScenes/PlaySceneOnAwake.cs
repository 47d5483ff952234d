using Duskvale.Engine;
using Duskvale.Game.Net;
using Duskvale.Game.Quests;

namespace Duskvale.Game.CutScenes;

/// <summary>Scenes that start as soon as the location has loaded, chosen by the quests in the log.</summary>
public sealed class PlaySceneOnAwake : Component
{
    /// <summary>Play scene i of <see cref="Play_TAKE"/> when quest i is in the log and not yet made.</summary>
    public List<Quest?> TAKE_Quests = [];
    public List<GameObject?> Play_TAKE = [];

    /// <summary>Play scene i of <see cref="Play_MADE"/> when quest i is in the log and made.</summary>
    public List<Quest?> TAKE_MADE_QUEST = [];
    public List<GameObject?> Play_MADE = [];

    public void Load()
    {
        if (Select(TAKE_Quests, made: false) is { } take)
        {
            Play(take.Quest.Take_CutScene, take.Index, Play_TAKE);
        }
        else if (Select(TAKE_MADE_QUEST, made: true) is { } done)
        {
            Play(done.Quest.EndReqValueScene, done.Index, Play_MADE);
        }
    }

    private static (Quest Quest, int Index)? Select(List<Quest?> quests, bool made)
    {
        for (var i = 0; i < quests.Count; i++)
        {
            if (quests[i] is { } quest && MeQuest.GetTheSameQuest(quest) is { } held && held.IsMade == made)
            {
                return (held, i);
            }
        }

        return null;
    }

    private static void Play(string name, int index, List<GameObject?> fallback)
    {
        var scene = (string.IsNullOrEmpty(name) ? null : GameObject.Find(name)) ?? (index < fallback.Count ? fallback[index] : null);

        // A scene the character has finished never plays again, even while its quest is still held.
        var finished = Client.instance?.PlayerData.IdsCutScene;
        if (scene?.GetComponentInParent<CutScene>(includeInactive: true) is { } trigger && finished is not null && finished.Contains(trigger.ID))
        {
            return;
        }

        if (scene != null)
        {
            scene.SendMessage("Play");
            CheckCutScene.StartScene = true;
        }
    }
}
