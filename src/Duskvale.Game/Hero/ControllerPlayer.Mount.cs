using Duskvale.Game.Content;
using Duskvale.Game.Items;
using Duskvale.Game.Net;

namespace Duskvale.Game.Hero;

// The mount: calling it, riding it and getting off.
public sealed partial class ControllerPlayer
{
    /// <summary>Seconds the mount takes to be called.</summary>
    public const float HorseCallTime = 0.7f;

    /// <summary>Mounts or dismounts the worn mount.</summary>
    public void UseHorse()
    {
        ControllRayCast = false;
        var mount = EquipItems.PET_Horse;
        if (mount == null || BattleComponent.startAttack)
        {
            Notice(Extension._Language.useHorse);
            ControllRayCast = true;
            return;
        }

        horse = !horse;
        if (horse)
        {
            if (StartTimed(nameof(SpawnHorse), HorseCallTime))
            {
                BlockMove = true;
            }
            else
            {
                horse = false;
            }

            return;
        }

        hero?.SetHorseAnimator(string.Empty);
        maxSpeedPlayer = RunningSpeed();
        Client.instance?.Send("none|" + Extension.GetFloatText(maxSpeedPlayer), "HorseEquip");
        ControllRayCast = true;
    }

    /// <summary>The mount has come: ride it at its own speed.</summary>
    public void SpawnHorse()
    {
        BlockMove = false;
        var mount = EquipItems.PET_Horse;
        if (mount == null || !horse)
        {
            // Taken off while it was being called.
            horse = false;
            ControllRayCast = true;
            return;
        }

        var key = mount.GameObjectName;
        hero?.SetHorseAnimator(key);
        maxSpeedPlayer = (mount.horse?.Speed.GetValue() ?? 0) / 100f;
        Client.instance?.Send(key + "|" + Extension.GetFloatText(maxSpeedPlayer), "HorseEquip");
        ControllRayCast = true;
    }

    /// <summary>Top speed on foot: the base and the running bonus.</summary>
    public static float RunningSpeed() => ParamSkilPasive._RunningSpeed.GetValue() / 100f + BaseSpeed;
}
