using System.Numerics;
using Duskvale.Engine;
using Duskvale.Engine.Animation;
using Duskvale.Engine.Rendering;
using Duskvale.Engine.Timing;

namespace Duskvale.Game.Quests;

/// <summary>Scripted walking for scenes: to a point, then a notice to whoever asked.</summary>
public sealed class NPCMove : Component
{
    /// <summary>Walking speed in units per second.</summary>
    public const float Speed = 1.7f;

    public GameObject? GeneralObjectNpc;

    public SpriteRenderer? sprite;

    public Animator? anim;

    public Vector3 newTransform;

    public IEndMove? iEndMove;

    public string methodName = string.Empty;

    private bool _active;

    public bool Walking => _active;

    /// <summary>Walks to <paramref name="tr"/>; on arrival <paramref name="move"/> hears <paramref name="m"/>.</summary>
    public void StartWalk(Vector3 tr, IEndMove? move, string m)
    {
        newTransform = tr;
        iEndMove = move;
        methodName = m ?? string.Empty;
        _active = true;
    }

    public override void Update()
    {
        if (!_active)
        {
            return;
        }

        var body = (GeneralObjectNpc ?? GameObject).Transform;
        if (!NpcWalk.Step(body, sprite, anim, newTransform, Speed * Time.DeltaTime))
        {
            return;
        }

        if (iEndMove is { } receiver)
        {
            iEndMove = null;
            receiver.EndMove(methodName);
        }

        _active = false;
    }
}
