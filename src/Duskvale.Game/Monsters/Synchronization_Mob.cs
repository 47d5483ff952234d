using System.Numerics;
using Duskvale.Engine;
using Duskvale.Engine.Logging;
using Duskvale.Game.Content;
using Duskvale.Game.Hero;
using Duskvale.Game.Items;
using Duskvale.Game.Net;
using Duskvale.Game.Social;
using Duskvale.Game.World;

namespace Duskvale.Game.Monsters;

/// <summary>
/// Monster events from the server: other players' hits and forced aggro ("Synchronization_Mob") and the
/// reward for a kill ("DropMob"). The handlers are registered once per client and live for the whole run,
/// so a reward that arrives during a location change is not lost.
/// </summary>
public sealed class Synchronization_Mob : Component
{
    public const string DamageNumberPrefab = "_mobs/DamageNumber";

    private static Client? _registered;

    /// <summary>Template of the floating number shown for other players' hits.</summary>
    public GameObject? Prefab_DMG;

    public static Synchronization_Mob? instance { get; private set; }

    public override void Awake()
    {
        instance = this;
        EnsureRegistered();
    }

    public override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    /// <summary>
    /// Registers the monster events with the current client unless that client already has them, and makes
    /// sure the hero's health changes float up and a death opens the death screen.
    /// </summary>
    public static void EnsureRegistered()
    {
        InstallHeroFeedback();
        if (Client.instance is { } client && !ReferenceEquals(_registered, client))
        {
            RegisterHandlers(client);
        }
    }

    public static void RegisterHandlers(Client client)
    {
        ArgumentNullException.ThrowIfNull(client);
        _registered = client;
        client.Register("Synchronization_Mob", static (string[] f) =>
        {
            if (LocationsData.Travelling)
            {
                Log.Info("Synchronization_Mob of the location left behind dropped: " + string.Join('|', f));
                return;
            }

            IncomingData(f);
        });
        client.Register("DropMob", static (string[] f) => DropMob(f));
        InstallHeroFeedback();
    }

    private static void InstallHeroFeedback()
    {
        StatsHero.HealthNumber -= ShowHeroNumber;
        StatsHero.HealthNumber += ShowHeroNumber;

        // Monsters are what kill the hero: the death screen has to be ready where they live.
        RespawnHero.Install();
    }

    /// <summary>Every change of the hero's health floats up from the hero.</summary>
    private static void ShowHeroNumber(int value, bool crit)
    {
        if (ControllerPlayer.MyTransform is { IsDestroyed: false } hero)
        {
            var p = hero.Position;
            DamageOutput.Spawn(StatsHero.battleComponent?.Prefab_DMG, new Vector2(p.X, p.Y), value, crit);
        }
    }

    /// <summary>
    /// Field 1 the player, field 2 "Attack" or "SetNewAgr", field 3 the monster, field 4 the damage of an
    /// attack. An unknown monster or a malformed number throws, and the dispatcher drops the event.
    /// </summary>
    public static void IncomingData(string[] Data)
    {
        ArgumentNullException.ThrowIfNull(Data);
        int player = LocationsData.IntField(Data, 1);
        string kind = LocationsData.Field(Data, 2);
        int id = LocationsData.IntField(Data, 3);
        if (!LocationsData.AllMobs.TryGetValue(id, out var entry) || entry is not Mob mob)
        {
            throw new KeyNotFoundException($"no monster {id} in this location");
        }

        int me = Client.instance?.PlayerData.MyID ?? int.MinValue;
        switch (kind)
        {
            case "Attack":
                int damage = LocationsData.IntField(Data, 4);
                if (player != me)
                {
                    IncomingAttackServer(mob, damage);
                }

                break;
            case "SetNewAgr":
                if (player == me)
                {
                    if (ControllerPlayer.MyTransform is { } hero)
                    {
                        SetNewTarget(mob, hero);

                        // The local hero's taunt has to start the chase, or the monster would stand still.
                        if (mob.controller != null && !mob.death)
                        {
                            mob.controller.Enabled = true;
                        }
                    }
                }
                else if (LocationsData.AllUnit.TryGetValue(player, out var unit) && !unit.IsDestroyed)
                {
                    SetNewTarget(mob, unit.Transform);
                }

                break;
            default:
                Log.Error($"Synchronization_Mob: unknown kind \"{kind}\" dropped");
                break;
        }
    }

    /// <summary>Another player's hit: no armour here, their client already applied it.</summary>
    public static void IncomingAttackServer(Mob mob, int damage)
    {
        ArgumentNullException.ThrowIfNull(mob);
        if (mob.death)
        {
            return;
        }

        mob.Health = new SecureInt((int)Math.Max((long)mob.Health.GetValue() - damage, int.MinValue));
        var p = mob.Transform.Position;
        SpawnDamageMob(damage, new Vector2(p.X, p.Y));
        if (ReferenceEquals(UI.SliderEnemy.instance?.targetMob, mob))
        {
            UI.SliderEnemy.instance!.UpdateStatsMob();
        }

        if (mob.Health.GetValue() <= 0)
        {
            mob.Disable();
        }
    }

    public static void SetNewTarget(Mob mob, Transform tr)
    {
        ArgumentNullException.ThrowIfNull(mob);
        if (mob.controller != null)
        {
            mob.controller.Target = tr;
        }
    }

    /// <summary>A red number for a positive amount; nothing for none.</summary>
    public static void SpawnDamageMob(int Dmg, Vector2 pos)
    {
        if (Dmg > 0)
        {
            DamageOutput.Spawn(instance?.Prefab_DMG, pos, -Dmg, false);
        }
    }

    /// <summary>
    /// "DropMob": field 2 experience, 3 silver, 4 ancient runes, 5 an item list. Numbers are checked before
    /// anything is applied; an item record that does not parse stops the list there.
    /// </summary>
    public static void DropMob(string[] f)
    {
        ArgumentNullException.ThrowIfNull(f);
        int exp = LocationsData.IntField(f, 2);
        int silver = LocationsData.IntField(f, 3);
        int runes = LocationsData.IntField(f, 4);
        string items = f.Length > 5 ? f[5] : string.Empty;

        StatsHero.AddExp(exp);
        var drop = Extension.L_drop;
        MessageNotification.Post(drop[0] + ": " + exp + " " + drop[1], "#FFFFFF");
        Inventory.LoadSaveCurrency(
            (int)Math.Clamp((long)Inventory.MeSilver + silver, 0, int.MaxValue),
            (int)Math.Clamp((long)Inventory.MeAncientRunes + runes, 0, int.MaxValue));
        Inventory.ReadItemList(items, static (item, count) =>
        {
            string text = Extension._Language.InventroyWorl[0] + " " + item.Name;
            if (item.InstantApplication)
            {
                Inventory.ApplyInstant(item, count);
            }

            Inventory.AddItem(item, count);
            Notify(text, count);
        });
    }

    private static void Notify(string text, int count)
    {
        if (MessageNotification.instance is { IsDestroyed: false } area)
        {
            area.AddNewMessage(text, MessageNotification.TypeMessage.original, count, "#FFFFFF");
        }
        else
        {
            Log.Info("Notice (no notice area): " + text);
        }
    }

    /// <summary>Forgets the registration and the instance; for tests.</summary>
    internal static void ResetStatics()
    {
        _registered = null;
        instance = null;
    }
}
