using Duskvale.Engine;
using Duskvale.Engine.Scenes;
using Duskvale.Game.Content;
using Duskvale.Game.Hero;
using Duskvale.Game.Social;
using Duskvale.Game.UI;

namespace Duskvale.Game.Skills;

/// <summary>
/// Walks the hero home: after a timed action of fifteen seconds the hero arrives at the revival point of the
/// revival location with full health, as after a death.
/// </summary>
public sealed class Return : Component
{
    public const float Duration = 15f;

    /// <summary>Build index of the location-loading scene.</summary>
    public const int LocationLoadingScene = 1;

    public Skill? skill;

    private Skill? Owner => skill is { IsDestroyed: false } s ? s : skill = GetComponent<Skill>();

    public void Use()
    {
        if (WaitingForAction.action is not { } bar || !bar.StartAction(GameObject, nameof(End_Teleport), Duration))
        {
            MessageNotification.Post(Extension._Language.WaitingForAction, "#FFFFFF");

            // The skill's animation leaves its end to the walk home; refused, the skill ends here.
            if (EventSkill.UseSkill == Owner)
            {
                EventSkill.instance?.EndSkill();
                EventSkill.UseSkill = null;
                ControllerPlayer.BlockMove = false;
            }

            return;
        }

        ControllerPlayer.BlockMove = true;
    }

    /// <summary>The walk home is over; a hero that died meanwhile goes by the death screen instead.</summary>
    public void End_Teleport()
    {
        if (EventSkill.UseSkill == Owner)
        {
            EventSkill.UseSkill = null;
        }

        if (StatsHero.IsDead)
        {
            return;
        }

        ControllerPlayer.BlockMove = true;
        StatsHero.Locations = StatsHero.LocRespawn;
        StatsHero.LoadPos = string.Empty;
        StatsHero.LoadLocations = StatsHero.LocRespawn;
        StatsHero.IDeath = true;
        SceneManager.LoadScene(LocationLoadingScene);
    }
}
