/*
 * Plays a scene as a chain of messages to its own object. Play sets the shared
 * CheckCutScene.StartScene flag, takes the controls and runs step 0; Run then picks the work by
 * the step's kind and passes on the name of the step to follow. Whoever does the work, be it the
 * dialogue box, the walking NPC, a coroutine or Run itself, sends that name back when done. An
 * index past the list leads to Finish, which gives back camera, flag and controls before telling
 * anyone else.
 */
using System.Collections;
using System.Numerics;
using Duskvale.Engine;
using Duskvale.Engine.Logging;
using Duskvale.Engine.Rendering;
using Duskvale.Engine.Routines;
using Duskvale.Engine.Timing;
using Duskvale.Game.Content;
using Duskvale.Game.Quests;
using Duskvale.Game.Social;
using Duskvale.Game.UI;

namespace Duskvale.Game.CutScenes;

/// <summary>
/// A scene written as a list of steps (lines, camera moves, NPC walks, pauses, a quest handed over), chained by
/// name: "Play" runs the first, each finished step sends "Cut_" and the next number, and the last sends "End"
/// to the trigger above.
/// </summary>
public sealed class CutSceneScript : Component, IEndMove
{
    /// <summary>Units per real second the camera travels in a scene.</summary>
    public const float CameraSpeed = 7f;

    /// <summary>The most steps a script can hold (each is a "Cut_" step of its own).</summary>
    public const int MaxSteps = 16;

    public List<CutSceneStep> Steps = [];

    public GameObject? player;

    public GameObject? PlayerUI;

    /// <summary>Told "Play" once the scene has ended and been reported (a scene that leads the hero away).</summary>
    public GameObject? After;

    /// <summary>
    /// Coroutine of a running Camera or Wait step; dialogue and walks run in other components and
    /// are not tracked here.
    /// </summary>
    private Coroutine? _step;

    /// <summary>The step running now, from 0; -1 before "Play" and after the end.</summary>
    public int Current { get; private set; } = -1;

    public override void Awake()
    {
        player ??= GameObject.FindWithTag(CutScene.PlayerTag);
        PlayerUI ??= CutSceneOneAction.HudMask();
        if (Steps.Count > MaxSteps)
        {
            Log.Error($"Scene \"{GameObject.Name}\" has {Steps.Count} steps; only the first {MaxSteps} play");
        }
    }

    public void Play()
    {
        // The trigger repeats "Play" on each frame in range, so a scene already running, this one
        // or another, must ignore it.
        if (CheckCutScene.StartScene || Current >= 0)
        {
            return;
        }

        // Set before the first step, since an empty script finishes inside Run(0) and clears the
        // flag there.
        CheckCutScene.StartScene = true;
        SceneControls.Take(PlayerUI);
        Run(0);
    }

    /// <summary>
    /// Found by name through SendMessage, so a rename breaks the chain without a compile error. The
    /// number is the index in Steps: Cut_3 runs the fourth step.
    /// </summary>
    public void Cut_1() => Run(1);
    public void Cut_2() => Run(2);
    public void Cut_3() => Run(3);
    public void Cut_4() => Run(4);
    public void Cut_5() => Run(5);
    public void Cut_6() => Run(6);
    public void Cut_7() => Run(7);
    public void Cut_8() => Run(8);
    public void Cut_9() => Run(9);
    public void Cut_10() => Run(10);
    public void Cut_11() => Run(11);
    public void Cut_12() => Run(12);
    public void Cut_13() => Run(13);
    public void Cut_14() => Run(14);
    public void Cut_15() => Run(15);

    public void EndMove(string call) => SendMessage(call);

    private static string NextStep(int index) => "Cut_" + (index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);

    private void Run(int index)
    {
        if (index >= Steps.Count || index >= MaxSteps)
        {
            Finish();
            return;
        }

        Current = index;
        var step = Steps[index];
        var next = NextStep(index);
        switch (step.Kind)
        {
            case CutSceneStep.Say:
                var lines = Extension.Language == 1 && step.Lines_EU.Count > 0 ? step.Lines_EU : step.Lines_RU;
                // With nothing to say or no box to say it in, the step is passed over so the scene
                // cannot hang.
                if (lines.Count == 0 || CutSceneMessage.inc is not { } box)
                {
                    SendMessage(next);
                }
                else
                {
                    box.StartDialoge(lines, GameObject, next, step.Speaker);
                }

                break;
            case CutSceneStep.Camera:
                // Following stays off through later steps until a Follow step or Finish turns it
                // on again.
                Follow(false);
                _step = StartCoroutine(MoveCamera(step.Target?.Transform.Position ?? step.Point, step.Seconds, next));
                break;
            case CutSceneStep.Follow:
                Follow(true);
                SendMessage(next);
                break;
            case CutSceneStep.Walk:
                Walk(step, next);
                break;
            case CutSceneStep.Wait:
                _step = StartCoroutine(Pause(step.Seconds, next));
                break;
            case CutSceneStep.GiveQuest:
                Give(step.Quest);
                SendMessage(next);
                break;
            // A misspelt kind costs only its own step; the chain goes on, so the controls still
            // come back.
            default:
                Log.Error($"Scene \"{GameObject.Name}\": step {index} is of no known kind \"{step.Kind}\"");
                SendMessage(next);
                break;
        }
    }

    private void Walk(CutSceneStep step, string next)
    {
        var walker = step.Target?.GetComponent<NPCMove>();
        if (walker is null)
        {
            SendMessage(next);
            return;
        }

        player ??= GameObject.FindWithTag(CutScene.PlayerTag);
        // The hero's position is read once, as the walk starts. Without ToHero or a hero, WalkTo
        // decides, and failing that Point is itself the destination.
        var to = step.ToHero && player != null ? player.Transform.Position + step.Point
            : step.WalkTo?.Transform.Position ?? step.Point;
        walker.GeneralObjectNpc?.SetActive(true);
        // CutSceneOneAction disables its NPC's mover when it finishes, so it may be off here.
        walker.Enabled = true;
        walker.StartWalk(to, this, next);
    }

    private static void Give(Quest? quest)
    {
        if (quest is null)
        {
            return;
        }

        var taken = Extension.GetQuest(quest);
        // A quest already in either list is not handed over again; the scene continues regardless.
        if (MeQuest.ContainsID(taken, MeQuest.TakeQuest) || MeQuest.ContainsID(taken, MeQuest.MadeQuest))
        {
            return;
        }

        MeQuest.AddQuest(taken, true);
        MessageNotification.Post(Extension.InLanguage(CutSceneOneAction.QuestTakenText) + taken.Name, "#FFFFFF");
    }

    private IEnumerator MoveCamera(Vector3 goal, float hold, string next)
    {
        if (hold > 0f)
        {
            yield return new WaitForSecondsRealtime(hold);
        }

        var target = new Vector3(goal.X, goal.Y, CameraMove.Depth);
        // Also ends when there is no main camera, so the scene moves on.
        while (Camera.Main is { } camera)
        {
            var at = camera.Transform.Position;
            var to = new Vector3(target.X, target.Y, at.Z);
            if (Vector3.DistanceSquared(at, to) < 1e-10f)
            {
                break;
            }

            // Real time, so a changed time scale has no effect: a frame of 0.02 s moves 7 * 0.02 =
            // 0.14 units.
            camera.Transform.Position = MoveTowards(at, to, CameraSpeed * Time.UnscaledDeltaTime);
            yield return null;
        }

        // Cleared before sending, because the next step may store its own coroutine here.
        _step = null;
        SendMessage(next);
    }

    private IEnumerator Pause(float seconds, string next)
    {
        yield return new WaitForSecondsRealtime(seconds);
        _step = null;
        SendMessage(next);
    }

    private static Vector3 MoveTowards(Vector3 from, Vector3 to, float most)
    {
        var d = to - from;
        var length = d.Length();
        // Lands exactly on the goal once it is within reach, which lets the camera loop end: with
        // 0.1 left and 0.14 allowed, it returns the goal.
        return length <= most || length == 0f ? to : from + (d / length * most);
    }

    private static void Follow(bool on)
    {
        if (CameraMove.instance is { } follow)
        {
            follow.Enabled = on;
        }
    }

    private void Finish()
    {
        if (_step != null)
        {
            StopCoroutine(_step);
            _step = null;
        }

        // The order matters: After may be another scene, whose Play refuses while StartScene is
        // set, or an exit that blocks movement, which a later Release would undo.
        Current = -1;
        Follow(true);
        CheckCutScene.StartScene = false;
        SceneControls.Release(PlayerUI);
        Transform.Parent?.GameObject.SendMessage("End");
        After?.SendMessage("Play");
    }
}
