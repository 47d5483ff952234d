/*
 * Plays the closing scene as a chain of steps called by name: Play takes the controls, and each
 * camera move ends by sending the next step's name to this object, leading through Cut_1 and Cut_2
 * to End. CheckDeathBoss sends Play and, when there is no portal, waits for Finished before asking
 * to leave. The fall is reported from Cut_2, through the mage's Boss_Death.
 */
using System.Collections;
using System.Numerics;
using Duskvale.Engine;
using Duskvale.Engine.Rendering;
using Duskvale.Engine.Routines;
using Duskvale.Engine.Timing;
using Duskvale.Game.Content;
using Duskvale.Game.CutScenes;
using Duskvale.Game.UI;

namespace Duskvale.Game.Boss;

/// <summary>The mage's last words over his body, the beam that takes him, and the camera back on the hero.</summary>
public sealed class CutScene_DeathNetherMage : Component
{
    public GameObject? Boss;
    public GameObject? player;
    public GameObject? PlayerUI;
    public List<string> Message = [];
    public List<string> Message_RU = [];
    public List<string> Message_EU = [];
    public CameraMove? m;
    public Sprite? sp;

    /// <summary>The closing scene is over.</summary>
    public bool Finished { get; private set; }

    public override void Awake() => PlayerUI ??= CutSceneOneAction.HudMask();

    public void Play()
    {
        player = GameObject.FindWithTag(CutScene.PlayerTag) ?? player;
        SceneControls.Take(PlayerUI);
        CheckCutScene.StartScene = true;
        Message = Extension.Language == 1 && Message_EU.Count > 0 ? Message_EU : Message_RU;
        m ??= CameraMove.instance;
        if (m != null)
        {
            m.Enabled = false;
        }

        MoveCam(nameof(Cut_1), Boss?.Transform.Position ?? Transform.Position, 0f);
    }

    public void Cut_1()
    {
        if (CutSceneMessage.inc is { } box && Message.Count > 0)
        {
            box.StartDialoge(Message, GameObject, nameof(Cut_2), sp);
        }
        else
        {
            // With no box or no lines nothing would call back, so the next step runs at once;
            // otherwise the controls would stay taken.
            Cut_2();
        }
    }

    public void Cut_2()
    {
        Boss?.SendMessage("Boss_Death");
        MoveCam(nameof(End), player?.Transform.Position ?? Transform.Position, 3f);
    }

    public void End()
    {
        if (m != null)
        {
            m.Enabled = true;
        }

        SceneControls.Release(PlayerUI);
        CheckCutScene.StartScene = false;
        Finished = true;
    }

    public void MoveCam(string method, Vector3 posMove, float time) => StartCoroutine(Moving(method, posMove, time));

    private IEnumerator Moving(string method, Vector3 posMove, float time)
    {
        if (time > 0f)
        {
            yield return new WaitForSecondsRealtime(time);
        }

        var goal = new Vector3(posMove.X, posMove.Y, CameraMove.Depth);
        while (Camera.Main is { } camera)
        {
            var at = camera.Transform.Position;
            var to = goal with { Z = at.Z };
            // Toward returns the goal itself on the last step, so this distance does reach zero.
            if (Vector3.DistanceSquared(at, to) < 1e-10f)
            {
                break;
            }

            // A step is at least 7 * 0.015 = 0.105 units, so the camera advances even when the
            // measured frame time is zero.
            camera.Transform.Position = CutScene_NetherMage.Toward(at, to, 7f * Math.Max(Time.UnscaledDeltaTime, 0.015f));
            yield return new WaitForSecondsRealtime(0.015f);
        }

        // Also reached when there is no main camera, so the scene still gets to End.
        SendMessage(method);
    }
}
