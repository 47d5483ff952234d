using System.Numerics;
using Duskvale.Engine;
using Duskvale.Engine.Rendering;
using Duskvale.Game.Quests;

namespace Duskvale.Game.CutScenes;

/// <summary>One step of a scripted scene; what it does is named by <see cref="Kind"/>.</summary>
[Serializable]
public sealed class CutSceneStep
{
    public const string Say = "Say";
    public const string Camera = "Camera";
    public const string Follow = "Follow";
    public const string Walk = "Walk";
    public const string Wait = "Wait";
    public const string GiveQuest = "Quest";

    /// <summary>"Say" lines, "Camera" move to a point, "Follow" the hero again, "Walk" an NPC, "Wait", "Quest".</summary>
    public string Kind = Say;

    /// <summary>The camera's goal or the walking NPC (its <see cref="NPCMove"/>); none uses <see cref="Point"/>.</summary>
    public GameObject? Target;

    /// <summary>Where the camera or the NPC goes without a target point; for a walk beside the hero, the offset from it.</summary>
    public Vector3 Point;

    /// <summary>A walk ends beside the hero, <see cref="Point"/> away from it.</summary>
    public bool ToHero;

    /// <summary>The point a walking NPC goes to when <see cref="Target"/> is the walker.</summary>
    public GameObject? WalkTo;

    /// <summary>Real seconds: the pause of a wait, the hold before a camera move.</summary>
    public float Seconds;

    public List<string> Lines_RU = [];
    public List<string> Lines_EU = [];

    /// <summary>The speaker's picture for "Say".</summary>
    public Sprite? Speaker;

    /// <summary>The quest a "Quest" step hands the hero.</summary>
    public Quest? Quest;
}
