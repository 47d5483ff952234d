/*
 * Runs the opening scene: Play disables the camera's own component, takes the controls and starts
 * the dialogue, while Update draws the camera toward the mage. End, handed to the dialogue by
 * name, gives the controls and camera back and sends Agr, which starts his casting. Toward also
 * moves the camera in the closing scene.
 */
using System.Numerics;
using Duskvale.Engine;
using Duskvale.Engine.Rendering;
using Duskvale.Engine.Timing;
using Duskvale.Game.Content;
using Duskvale.Game.CutScenes;
using Duskvale.Game.UI;

namespace Duskvale.Game.Boss;

/// <summary>The arena's opening: the camera goes to the mage while he speaks, then the fight begins.</summary>
public sealed class CutScene_NetherMage : Component
{
    public GameObject? PlayerUI;
    public Sprite? Avatar;
    public List<string> Message = [];
    public List<string> Message_RU = [];
    public List<string> Message_EU = [];
    public GameObject? Boss;
    public CameraMove? m;
    public bool MoveCamera;

    public override void Awake() => PlayerUI ??= CutSceneOneAction.HudMask();

    public void Play()
    {
        m ??= CameraMove.instance;
        if (m != null)
        {
            m.Enabled = false;
        }

        // Set before the dialogue, because End may run inside this same call and has to clear it.
        MoveCamera = true;
        CheckCutScene.StartScene = true;
        SceneControls.Take(PlayerUI);
        Message = Extension.Language == 1 && Message_EU.Count > 0 ? Message_EU : Message_RU;
        if (CutSceneMessage.inc is { } box && Message.Count > 0)
        {
            box.StartDialoge(Message, GameObject, nameof(End), Avatar);
        }
        else
        {
            End();
        }
    }

    public override void Update()
    {
        if (!MoveCamera || Boss == null || Camera.Main is not { } camera)
        {
            return;
        }

        var at = camera.Transform.Position;
        var goal = new Vector3(Boss.Transform.Position.X, Boss.Transform.Position.Y, CameraMove.Depth);
        camera.Transform.Position = Toward(at, goal, 7f * Time.DeltaTime);
    }

    public void End()
    {
        SceneControls.Release(PlayerUI);
        CheckCutScene.StartScene = false;
        Boss?.SendMessage("Agr");
        MoveCamera = false;
        if (m != null)
        {
            m.Enabled = true;
        }

        GameObject.SetActive(false);
    }

    internal static Vector3 Toward(Vector3 from, Vector3 to, float most)
    {
        var d = to - from;
        var length = d.Length();
        // With most = 0.5, a goal 10 units away gives a point 0.5 along the line, and one 0.3 away
        // gives the goal itself, so it is never overshot. The zero check avoids dividing by zero
        // when most is negative.
        return length <= most || length == 0f ? to : from + (d / length * most);
    }
}
