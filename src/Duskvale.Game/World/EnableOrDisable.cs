using Duskvale.Engine;
using Duskvale.Game.Quests;

namespace Duskvale.Game.World;

/// <summary>An object shown or hidden by the state of quests.</summary>
public sealed class EnableOrDisable : Component
{
    public bool Deffault;

    public List<Quest?> TAKE_Quests = [];
    public List<bool> TAKE_state = [];
    public List<Quest?> TAKE_MADE_Quests = [];
    public List<bool> TAKE_MADE_state = [];
    public List<Quest?> MADE_Quests = [];
    public List<bool> MADE_state = [];

    /// <summary>
    /// Default first; then the first taken quest decides, else the first taken and fulfilled quest,
    /// else every completed quest in turn (the last wins).
    /// </summary>
    public void Check()
    {
        bool show = Deffault;
        if (First(TAKE_Quests, TAKE_state, WorldLinks.IsTaken, out bool taken))
        {
            show = taken;
        }
        else if (First(TAKE_MADE_Quests, TAKE_MADE_state, q => WorldLinks.IsTaken(q) && WorldLinks.IsFulfilled(q), out bool fulfilled))
        {
            show = fulfilled;
        }
        else
        {
            for (int i = 0; i < MADE_Quests.Count && i < MADE_state.Count; i++)
            {
                if (MADE_Quests[i] is { } q && WorldLinks.IsMade(q))
                {
                    show = MADE_state[i];
                }
            }
        }

        GameObject.SetActive(show);
    }

    private static bool First(List<Quest?> quests, List<bool> states, Func<Quest, bool> test, out bool state)
    {
        for (int i = 0; i < quests.Count && i < states.Count; i++)
        {
            if (quests[i] is { } q && test(q))
            {
                state = states[i];
                return true;
            }
        }

        state = false;
        return false;
    }
}
