using System.Collections;
using System.Numerics;
using Duskvale.Engine;
using Duskvale.Engine.Rendering;
using Duskvale.Engine.Routines;
using Duskvale.Game.Content;
using Duskvale.Game.Quests;
using Duskvale.Game.Social;
using Duskvale.Game.World;

namespace Duskvale.Game.CutScenes;

/// <summary>
/// The one-NPC scene: the NPC walks up to the hero, says its lines, walks away along a path and may hand the
/// hero a quest. Steps: "Play", "Cut_1", "Cut_2", then the trigger's "End".
/// </summary>
public sealed class CutSceneOneAction : Component, IEndMove
{
    public const string HudTag = "ObjectCanvas";

    /// <summary>Real seconds between arriving and the next step.</summary>
    public const float ArrivalPause = 0.7f;

    internal static readonly string[] QuestTakenText = ["Вы приняли квест: ", "You accepted the quest: "];

    public NPCMove? NPc;

    /// <summary>Whether the NPC's general object stays visible after the scene.</summary>
    public bool EndFovNpcObject = true;

    /// <summary>Where the NPC stops, from the hero.</summary>
    public float x;
    public float y;

    /// <summary>The walk-away path.</summary>
    public List<GameObject?> transforms = [];

    public int numtr;

    public Quest? getQuest;

    public List<string> Message = [];
    public List<string> Message_RU = [];
    public List<string> Message_EU = [];

    public GameObject? player;

    public GameObject? PlayerUI;

    public Sprite? sp;

    public override void Awake()
    {
        player ??= GameObject.FindWithTag(CutScene.PlayerTag);
        PlayerUI ??= HudMask();
        if (NPc?.sprite is { } renderer)
        {
            sp ??= renderer.Sprite;
        }

        Message = Extension.Language == 1 && Message_EU.Count > 0 ? Message_EU : Message_RU;
    }

    public void Play()
    {
        if (CheckCutScene.StartScene)
        {
            return;
        }

        CheckCutScene.StartScene = true;
        SceneControls.Take(PlayerUI);
        player ??= GameObject.FindWithTag(CutScene.PlayerTag);
        var to = player is null ? Transform.Position : player.Transform.Position + new Vector3(x, y, 0f);
        if (NPc is null)
        {
            Cut_1();
            return;
        }

        NPc.GeneralObjectNpc?.SetActive(true);
        NPc.StartWalk(to, this, "Cut_1");
    }

    public void EndMove(string call) => StartCoroutine(After(call));

    public void Cut_1()
    {
        if (Message.Count == 0 || CutSceneMessage.inc is not { } box)
        {
            Cut_2();
            return;
        }

        box.StartDialoge(Message, GameObject, "Cut_2", sp);
    }

    public void Cut_2()
    {
        while (numtr < transforms.Count && transforms[numtr] == null)
        {
            numtr++;
        }

        if (numtr < transforms.Count && NPc != null)
        {
            var point = transforms[numtr]!.Transform.Position;
            numtr++;
            NPc.StartWalk(point, this, "Cut_2");
            return;
        }

        Finish();
    }

    /// <summary>The first child of the HUD object: a mask over the interface while a scene plays.</summary>
    internal static GameObject? HudMask() =>
        GameObject.FindWithTag(HudTag) is { Transform.ChildCount: > 0 } hud ? hud.Transform.GetChild(0).GameObject : null;

    private IEnumerator After(string call)
    {
        yield return new WaitForSecondsRealtime(ArrivalPause);
        SendMessage(call);
    }

    private void Finish()
    {
        CheckCutScene.StartScene = false;
        SceneControls.Release(PlayerUI);
        if (getQuest is { } quest)
        {
            var taken = Extension.GetQuest(quest);
            MeQuest.AddQuest(taken, true);
            MessageNotification.Post(Extension.InLanguage(QuestTakenText) + taken.Name, "#FFFFFF");
        }

        if (NPc != null)
        {
            NPc.Enabled = false;
            NPc.GeneralObjectNpc?.SetActive(EndFovNpcObject);
        }

        Transform.Parent?.GameObject.SendMessage("End");
    }
}
