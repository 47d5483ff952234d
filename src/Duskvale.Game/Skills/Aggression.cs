using System.Numerics;
using Duskvale.Engine;
using Duskvale.Game.Monsters;

namespace Duskvale.Game.Skills;

/// <summary>The aggression mark: sits over the monster it was put on and makes it chase the hero for the skill's seconds.</summary>
public sealed class Aggression : Component
{
    /// <summary>How far above the name label the mark floats.</summary>
    public const float Lift = 0.05f;

    public void StartWork(Skill skill)
    {
        ArgumentNullException.ThrowIfNull(skill);
        var local = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(0f, local.Y + Lift, 0f);
        if (Transform.Parent?.GameObject.GetComponent<Mob>() is { } mob)
        {
            mob.SetAgressiveMob(SkillHits.Value(skill));
        }
    }
}
