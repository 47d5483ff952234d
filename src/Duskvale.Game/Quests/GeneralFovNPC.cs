/*
 * Spreads distance checks over frames: Start fills the list if it is empty, and each Update tests
 * the entry at num, then advances, so 30 entries take 30 frames a round.
 */
using Duskvale.Engine;

namespace Duskvale.Game.Quests;

/// <summary>Checks one NPC per frame, in turn: near ones are watched by their own <see cref="FovNPC"/>, far ones hidden.</summary>
public sealed class GeneralFovNPC : Component
{
    public int num;

    public List<FovNPC?> AllFov = [];

    public override void Start()
    {
        if (AllFov.Count == 0)
        {
            AllFov.AddRange(GameObject.GetComponentsInChildren<FovNPC>(includeInactive: true));
        }
    }

    public override void Update()
    {
        if (AllFov.Count == 0)
        {
            return;
        }

        if (num >= AllFov.Count)
        {
            num = 0;
        }

        if (AllFov[num] is { IsDestroyed: false } fov)
        {
            if (fov.Distance() < fov.ShowDistance)
            {
                if (!fov.Enabled)
                {
                    fov.Enable();
                }
            }
            else if (fov.Enabled || !fov.IsDisable)
            {
                // Reached also when the component is off but IsDisable is unset, so its picture
                // still gets hidden once.
                fov.Disable();
            }
        }

        num++;
    }
}
