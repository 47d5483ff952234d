using System.Numerics;
using Duskvale.Engine;
using Duskvale.Engine.Rendering;
using Duskvale.Engine.UI;
using Duskvale.Game.World;

namespace Duskvale.Game.UI;

/// <summary>
/// The target panel: the monster, other player or NPC the hero stands near or has tapped. A tapped target
/// (a selection) stays until dropped; a near one is hidden once the hero is more than 2 units away.
/// </summary>
public sealed class SliderEnemy : Component
{
    /// <summary>Beyond this distance from the hero a target that was not tapped is dropped.</summary>
    public const float NearRange = 2f;

    /// <summary>A selected monster farther than this loses its selection when another monster comes near.</summary>
    public const float SelectedMobRange = 1f;

    /// <summary>A selected player farther than this loses its selection when another player comes near.</summary>
    public const float SelectedUnitRange = 2f;

    private static readonly Vector2 UnitMarkerOffset = new(0f, -0.08f);
    private static readonly Color NpcBar = new(0f, 1f, 1f);

    public IMobTarget? targetMob;

    public IUnitTarget? unitTarget;

    /// <summary>The NPC shown, if any.</summary>
    public INpcTarget? npcTarget;

    public GameObject? objectSlider;

    public Slider? health;

    public new Text? Name;

    /// <summary>The target was tapped rather than stood near.</summary>
    public bool IsISelect;

    public Button? BTNCloseISelect;

    public Button? BTNCheckInfoPlayer;

    public GameObject? Prefab_ISelect;

    public GameObject? ObjectISelect;

    public GameObject? OldObjectISelect;

    public GameObject? objTarget;

    public GameObject? player;

    /// <summary>The bar's fill picture, tinted white for creatures and cyan for NPCs.</summary>
    public Image? healthFill;

    public static SliderEnemy? instance
    {
        get => _instance.Value;
        private set => _instance.Set(value);
    }

    private static RuntimeInstance<SliderEnemy> _instance;

    public override void Awake()
    {
        instance = this;
        WorldLinks.ClearTarget = UnSelect;
        player = GameObject.FindWithTag("Player");
        BTNCloseISelect?.OnClick.AddListener(FixDeleteObjISelect);
        BTNCheckInfoPlayer?.OnClick.AddListener(GetPlayerInfo);
        HidePanel();
    }

    public override void OnDestroy()
    {
        BTNCloseISelect?.OnClick.RemoveListener(FixDeleteObjISelect);
        BTNCheckInfoPlayer?.OnClick.RemoveListener(GetPlayerInfo);
        if (instance == this)
        {
            instance = null;
        }
    }

    public override void Update()
    {
        if (objTarget == null)
        {
            return;
        }

        // However it died, a dead monster is no target.
        if (objTarget.IsDestroyed || targetMob is { IsDead: true })
        {
            UnSelect();
            return;
        }

        if (!IsISelect && DistanceToHero(objTarget) > NearRange)
        {
            UnSelect();
        }
    }

    /// <summary>The info button: the selected player's equipment and strength.</summary>
    public void GetPlayerInfo()
    {
        if (unitTarget?.GameObject.GetComponent<World.ActionUnit>() is { } unit)
        {
            PlayerInfo.instance?.GetPlayerInfo(unit.ID);
        }
    }

    /// <summary>Selects a monster: it stays shown until dropped, whatever the distance.</summary>
    public void ISelectTarget(IMobTarget mob)
    {
        ArgumentNullException.ThrowIfNull(mob);
        IsISelect = true;
        unitTarget = null;
        npcTarget = null;
        targetMob = mob;
        objTarget = mob.GameObject;
        SetName(mob.TargetName, literal: false);
        SetBar(mob.TargetMaxHealth, mob.TargetHealth, Color.White);
        ShowPanel(info: false);
        PlaceMarker(mob.GameObject, mob.MarkerOffset);
    }

    /// <summary>Selects another player's avatar.</summary>
    public void ISelectTarget(IUnitTarget unit)
    {
        ArgumentNullException.ThrowIfNull(unit);
        IsISelect = true;
        targetMob = null;
        npcTarget = null;
        unitTarget = unit;
        objTarget = unit.GameObject;
        SetName(unit.Nickname, literal: true);
        SetBar(unit.TargetMaxHealth, unit.TargetHealth, Color.White);
        ShowPanel(info: true);
        PlaceMarker(unit.GameObject, UnitMarkerOffset);
    }

    /// <summary>The hero stands near a monster, was attacked by it or attacks it.</summary>
    public void NewTarget(IMobTarget mob)
    {
        ArgumentNullException.ThrowIfNull(mob);
        if (mob.IsDead)
        {
            return;
        }

        if (IsISelect && !ReleaseSelectionFor(mob))
        {
            return;
        }

        if (targetMob != null && objTarget is { IsDestroyed: false } && DistanceToHero(mob.GameObject) < SelectedMobRange)
        {
            return;
        }

        unitTarget = null;
        npcTarget = null;
        targetMob = mob;
        objTarget = mob.GameObject;
        SetBar(mob.TargetMaxHealth, mob.TargetHealth, Color.White);
        SetName(mob.TargetName, literal: false);
        ShowPanel(info: false);
    }

    /// <summary>The hero stands near an NPC.</summary>
    public void NewTarget(INpcTarget npc)
    {
        ArgumentNullException.ThrowIfNull(npc);
        if (IsISelect && !ReleaseSelectionFor(null))
        {
            return;
        }

        targetMob = null;
        unitTarget = null;
        npcTarget = npc;
        objTarget = npc.GameObject;
        SetBar(1, 1, NpcBar);
        SetName(npc.TargetName, literal: false);
        ShowPanel(info: false);
    }

    /// <summary>The hero stands near another player.</summary>
    public void NewTarget(IUnitTarget unit)
    {
        ArgumentNullException.ThrowIfNull(unit);
        if (unitTarget != null && IsISelect)
        {
            if (ReferenceEquals(unitTarget, unit) || DistanceToHero(unitTarget.GameObject) <= SelectedUnitRange)
            {
                return;
            }

            DropSelection();
            unitTarget = null;
        }

        if (unitTarget != null && objTarget is { IsDestroyed: false })
        {
            return;
        }

        targetMob = null;
        npcTarget = null;
        unitTarget = unit;
        objTarget = unit.GameObject;
        SetBar(unit.TargetMaxHealth, unit.TargetHealth, Color.White);
        SetName(unit.Nickname, literal: true);
        ShowPanel(info: true);
    }

    /// <summary>The hero left a monster's area: a near monster shown is hidden.</summary>
    public void DeleteTargetMob(IMobTarget mob)
    {
        if (!IsISelect && targetMob != null && ReferenceEquals(targetMob, mob))
        {
            HidePanel();
        }
    }

    /// <summary>A monster died: if it is shown, the panel and any selection go.</summary>
    public void DeleteKillMob(IMobTarget mob)
    {
        if (targetMob != null && ReferenceEquals(targetMob, mob))
        {
            UnSelect();
        }
    }

    public void DeleteTargetUnit(IUnitTarget unit)
    {
        if (!IsISelect && unitTarget != null && ReferenceEquals(unitTarget, unit))
        {
            HidePanel();
        }
    }

    /// <summary>The hero left an NPC's area.</summary>
    public void DeleteTarget()
    {
        if (!IsISelect)
        {
            HidePanel();
        }
    }

    public void UpdateStatsMob()
    {
        if (targetMob != null && health != null)
        {
            health.MaxValue = Math.Max(1, targetMob.TargetMaxHealth);
            health.SetValueWithoutNotify(targetMob.TargetHealth);
        }
    }

    public void UpdateStatsUnit()
    {
        if (unitTarget != null && health != null)
        {
            health.MaxValue = Math.Max(1, unitTarget.TargetMaxHealth);
            health.SetValueWithoutNotify(unitTarget.TargetHealth);
        }
    }

    /// <summary>Forgets every target and hides the panel (a location starts loading, or the target went out of reach).</summary>
    public void UnSelect()
    {
        DropSelection();
        HidePanel();
    }

    /// <summary>The close button: the selection ends, the target stays shown as a near one.</summary>
    public void FixDeleteObjISelect()
    {
        DropSelection();
    }

    // With a selected monster: true lets the new target through; false keeps the selection.
    private bool ReleaseSelectionFor(IMobTarget? mob)
    {
        if (targetMob == null)
        {
            // A selected player or NPC gives way only to the rules of its own kind.
            return unitTarget == null;
        }

        if (mob != null && ReferenceEquals(targetMob, mob))
        {
            return false;
        }

        if (objTarget is { IsDestroyed: false } && DistanceToHero(objTarget) <= SelectedMobRange)
        {
            return false;
        }

        DropSelection();
        targetMob = null;
        return true;
    }

    private void DropSelection()
    {
        IsISelect = false;
        if (ObjectISelect is { IsDestroyed: false } marker)
        {
            Destroy(marker);
        }

        ObjectISelect = null;
        if (BTNCloseISelect != null)
        {
            BTNCloseISelect.GameObject.SetActive(false);
        }
    }

    private void HidePanel()
    {
        targetMob = null;
        unitTarget = null;
        npcTarget = null;
        objTarget = null;
        objectSlider?.SetActive(false);
        if (BTNCheckInfoPlayer != null)
        {
            BTNCheckInfoPlayer.GameObject.SetActive(false);
        }
    }

    private void ShowPanel(bool info)
    {
        objectSlider?.SetActive(true);
        if (BTNCloseISelect != null)
        {
            BTNCloseISelect.GameObject.SetActive(IsISelect);
        }

        if (BTNCheckInfoPlayer != null)
        {
            BTNCheckInfoPlayer.GameObject.SetActive(info);
        }
    }

    private void PlaceMarker(GameObject target, Vector2 offset)
    {
        OldObjectISelect = ObjectISelect;
        if (OldObjectISelect is { IsDestroyed: false } old)
        {
            Destroy(old);
        }

        ObjectISelect = null;
        if (Prefab_ISelect == null)
        {
            return;
        }

        var marker = Instantiate(Prefab_ISelect, target.Transform);
        marker.Transform.LocalPosition = new Vector3(offset, 0f);
        ObjectISelect = marker;
    }

    private void SetBar(int max, int value, Color fill)
    {
        if (health != null)
        {
            health.MinValue = 0f;
            health.MaxValue = Math.Max(1, max);
            health.SetValueWithoutNotify(Math.Clamp(value, 0, Math.Max(1, max)));
        }

        if (healthFill != null)
        {
            healthFill.Color = fill;
        }
    }

    private void SetName(string text, bool literal)
    {
        if (Name == null)
        {
            return;
        }

        if (literal)
        {
            Name.SetPlayerText(text);
        }
        else
        {
            Name.Value = text;
        }
    }

    private float DistanceToHero(GameObject target)
    {
        if (player is not { IsDestroyed: false })
        {
            player = GameObject.FindWithTag("Player");
            if (player == null)
            {
                return 0f;
            }
        }

        var a = player.Transform.Position;
        var b = target.Transform.Position;
        return Vector2.Distance(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y));
    }
}
