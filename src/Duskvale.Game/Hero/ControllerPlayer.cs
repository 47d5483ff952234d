using System.Numerics;
using Duskvale.Engine;
using Duskvale.Engine.Logging;
using Duskvale.Engine.Physics;
using Duskvale.Engine.Rendering;
using Duskvale.Engine.Timing;
using Duskvale.Engine.UI;
using Duskvale.Game.Content;
using Duskvale.Game.Items;
using Duskvale.Game.Net;
using Duskvale.Game.Social;
using Duskvale.Game.UI;
using Duskvale.Game.World;

namespace Duskvale.Game.Hero;

/// <summary>
/// Walks the hero towards the stick's target each physics step, picks the walking animation and facing,
/// reports the position with "Moved", handles taps on the world, the areas the hero stands in, the action
/// button and the mount.
/// </summary>
public sealed partial class ControllerPlayer : Component
{
    public const string ActionAttack = "атака";
    public const string ActionDialog = "диалог";
    public const string ActionFishing = "рыбалка";
    public const string ActionTravel = "перемещение";
    public const string ActionCheck = "проверка";
    public const string ActionLoot = "добыча";
    public const string ActionTrade = "торговля";
    public const string ActionKrygos = "Земли Кригоса";

    /// <summary>Draw order of the body when no area decides it.</summary>
    public const int BodyOrder = 7;

    /// <summary>Speed set when the hero stops, the start of the next ramp.</summary>
    public const float StopSpeed = 0.3f;

    /// <summary>The top speed on foot without running bonuses.</summary>
    public const float BaseSpeed = 1.3f;

    /// <summary>World units per physics step at speed 1.</summary>
    public const float StepLength = 0.017f;

    /// <summary>Physics steps between two "Moved" reports while walking.</summary>
    public const int MovedInterval = 15;

    /// <summary>Taps farther from the hero than this do not open a chest.</summary>
    public const float ChestRange = 2f;

    /// <summary>Examined objects must be nearer than this.</summary>
    public const float CheckRange = 1.5f;

    /// <summary>Seconds the mount takes to be called.</summary>
    public const float HorseCallTime = 0.7f;

    public const string KrygosLevelText = "Для перемещения на Земли Кригоса, уровень персонажа должен быть 50й или выше";

    public MobileControll? MobControll;

    public Rigidbody2D? RB2D;

    public float speedPlayer = BaseSpeed;

    public HERO? hero;

    public SpriteRenderer? render;

    /// <summary>World point of the last tap.</summary>
    public Vector2 MP;

    /// <summary>What the last tap's ray met.</summary>
    public RaycastHit2D hit;

    /// <summary>Physics steps since the last "Moved".</summary>
    public int controllSpam;

    /// <summary>The hero moved since the last stop report.</summary>
    public bool ISend;

    public GameObject? TrackPlayerOnMinimap;

    public BattleComponent? battleComponent;

    public Image? BTN_Image;

    /// <summary>Action button pictures, by the action table's numbers 0..8.</summary>
    public Sprite?[] sprites = new Sprite?[9];

    public string BTN_Type = ActionAttack;

    /// <summary>The object the current action applies to.</summary>
    public GameObject? ObjectCheck;

    /// <summary>The hero's name over its head.</summary>
    public WorldLabel? NicknameLabel;

    /// <summary>The holder whose first two sprites are the worn weapons.</summary>
    public Transform? WeaponHolder;

    public static bool BlockMove = true;

    public static bool IMove;

    public static Vector3 newVectorPlayer;

    public static Vector3 MePos;

    public static float maxSpeedPlayer = BaseSpeed;

    /// <summary>A tap on the world may select things; false while a control is being pressed.</summary>
    public static bool ControllRayCast = true;

    public static Transform? MyTransform;

    public static bool horse;

    /// <summary>The hero's controller in the world, if one is there.</summary>
    public static ControllerPlayer? instance
    {
        get => _instance.Value;
        private set => _instance.Set(value);
    }

    private static RuntimeInstance<ControllerPlayer> _instance;

    /// <summary>An examined object's name when its timed action completes; the quest log counts it.</summary>
    public static event Action<string>? ObjectChecked;

    private readonly RaycastHit2D[] _rayHits = new RaycastHit2D[8];
    private int _tapFrame = -1;

    public override void Awake()
    {
        instance = this;
        MyTransform = Transform;
        RB2D ??= GetComponent<Rigidbody2D>();
        hero ??= GetComponent<HERO>();
        battleComponent ??= GetComponent<BattleComponent>();
        if (WeaponHolder != null)
        {
            var weapons = WeaponHolder.GameObject.GetComponentsInChildren<SpriteRenderer>(includeInactive: true);
            for (var i = 0; i < StatsHero.renderWeapon.Length && i < weapons.Length; i++)
            {
                StatsHero.renderWeapon[i] = weapons[i];
            }

            StatsHero.SpriteWeapon();
        }

        TrackPlayerOnMinimap?.SetActive(true);
        WorldLinks.BlockMove = static block => BlockMove = block;
        WorldLinks.HeroPlaced = static point => newVectorPlayer = point;
        if (Client.instance is { } client)
        {
            client.PlayerData.MoveBlocked += OnMoveBlocked;
        }
    }

    public override void Start()
    {
        if (NicknameLabel != null && Client.instance is { } client)
        {
            NicknameLabel.Text = client.PlayerData.Nickname;
        }
    }

    public override void OnDestroy()
    {
        if (Client.instance is { } client)
        {
            client.PlayerData.MoveBlocked -= OnMoveBlocked;
        }

        if (instance == this)
        {
            instance = null;
        }

        if (MyTransform == Transform)
        {
            MyTransform = null;
        }
    }

    public override void FixedUpdate()
    {
        TouchSelection();
        var position = Transform.Position;
        MePos = position;
        if (BlockMove)
        {
            SetLayerWeapon(0, false);
            return;
        }

        MobControll ??= MobileControll.instance;
        var target = MobControll is { IsDestroyed: false } stick
            ? new Vector3(stick.Horizontal(), stick.Vertical(), 0f)
            : new Vector3(position.X, position.Y, 0f);
        newVectorPlayer = target;
        Face(target, position);

        var here = new Vector2(position.X, position.Y);
        var to = new Vector2(target.X, target.Y);
        if (Vector2.DistanceSquared(here, to) < 1e-10f)
        {
            if (ISend)
            {
                SendMoved();
                ISend = false;
            }

            IMove = false;
            speedPlayer = StopSpeed;
            return;
        }

        IMove = true;
        ISend = true;
        if (speedPlayer < maxSpeedPlayer)
        {
            speedPlayer += 0.05f;
        }

        if (speedPlayer > maxSpeedPlayer)
        {
            speedPlayer = maxSpeedPlayer;
        }

        controllSpam++;
        if (controllSpam > MovedInterval - 1)
        {
            SendMoved();
        }

        var next = MoveTowards(here, to, speedPlayer * StepLength);
        if (RB2D is { IsDestroyed: false } body)
        {
            body.MovePosition(next);
        }
        else
        {
            Transform.Position = new Vector3(next, position.Z);
        }
    }

    /// <summary>Reports where the hero is: the position at the start of this step and the current speed.</summary>
    public void SendMoved()
    {
        controllSpam = 0;
        Client.instance?.Send(
            Extension.GetFloatText(MePos.X) + "`" + Extension.GetFloatText(MePos.Y) + "`" + Extension.GetFloatText(speedPlayer),
            "Moved");
    }

    /// <summary>Sets the action button; an empty type or "атака" is the attack with picture 0.</summary>
    public void LoadType(string type, int num)
    {
        if (string.IsNullOrEmpty(type) || type == ActionAttack)
        {
            type = ActionAttack;
            num = 0;
        }

        BTN_Type = type;
        if (BTN_Image != null && (uint)num < (uint)sprites.Length && sprites[num] is { } picture)
        {
            BTN_Image.Sprite = picture;
        }
    }

    /// <summary>The action button was pressed (or is held).</summary>
    public void OnClickAction()
    {
        ControllRayCast = false;
        switch (BTN_Type)
        {
            case ActionAttack:
                battleComponent?.StartAttack();
                break;
            case ActionCheck:
                Q_Check_Click();
                break;
            case ActionKrygos:
                OpenKrygos();
                break;
            case ActionDialog:
            case ActionFishing:
            case ActionTravel:
            case ActionLoot:
            case ActionTrade:
                OnOtherAction(BTN_Type);
                break;
            default:
                ObjectCheck = null;
                LoadType(ActionAttack, 0);
                break;
        }
    }

    /// <summary>Examines the object the hero stands at, if it is near enough.</summary>
    public void Q_Check_Click()
    {
        if (ObjectCheck is not { IsDestroyed: false } target || PlanarDistance(target.Transform.Position, Transform.Position) >= CheckRange)
        {
            return;
        }

        var time = target.GetComponent<TimeWaitAction>()?.Time ?? 0f;
        if (StartTimed(nameof(End_Check), time))
        {
            BlockMove = true;
        }
    }

    /// <summary>The examination finished: the quest log hears of it and the object goes.</summary>
    public void End_Check()
    {
        if (ObjectCheck is { IsDestroyed: false } target)
        {
            ObjectChecked?.Invoke(target.Name);
            target.SetActive(false);
        }

        ObjectCheck = null;
        LoadType(ActionAttack, 0);
        BlockMove = false;
    }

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

    /// <summary>Draws the hero behind an object that stands lower on the screen, in front of one higher up.</summary>
    public void SetLayer(Collider2D col)
    {
        var sprite = SpriteOf(col);
        if (sprite == null || render == null)
        {
            return;
        }

        var reference = col.GetComponent<CheckSetLayer>()?.ObjectLayer ?? col.GameObject;
        if (reference.Transform.Position.Y < MePos.Y)
        {
            render.SortingOrder = sprite.SortingOrder - 2;
            sprite.Color = new Color(1f, 1f, 1f, 0.5f);
        }
        else
        {
            render.SortingOrder = sprite.SortingOrder + 2;
        }
    }

    /// <summary>Both weapon pictures at the body's order plus <paramref name="v"/>, shown when <paramref name="a"/>.</summary>
    public void SetLayerWeapon(int v, bool a)
    {
        var order = (render?.SortingOrder ?? BodyOrder) + v;
        foreach (var weapon in StatsHero.renderWeapon)
        {
            if (weapon is { IsDestroyed: false })
            {
                weapon.SortingOrder = order;
                weapon.Enabled = a;
            }
        }
    }

    public override void OnTriggerEnter2D(Collider2D other)
    {
        OnAreaEntered(other);
    }

    public override void OnTriggerStay2D(Collider2D col)
    {
        switch (col.Tag)
        {
            case "Mob":
                if (MobOf(col) is { IsDead: false } mob)
                {
                    SetLayer(col);
                    SliderEnemy.instance?.NewTarget(mob);
                    if (BTN_Type != ActionAttack)
                    {
                        LoadType(ActionAttack, 0);
                    }
                }

                break;
            case "NPC":
                SetLayer(col);
                if (col.GetComponentInParent<INpcTarget>() is { } npc)
                {
                    SliderEnemy.instance?.NewTarget(npc);
                }

                break;
            case "Unit":
                if (col.GetComponentInParent<IUnitTarget>() is { } unit)
                {
                    SliderEnemy.instance?.NewTarget(unit);
                }

                break;
            case "SetLayer":
                SetLayer(col);
                break;
            case "Q_Check":
                ObjectCheck = col.GameObject;
                if (BTN_Type != ActionCheck)
                {
                    LoadType(ActionCheck, 4);
                }

                break;
            case "Guardian Of Krygos":
                ObjectCheck = col.GameObject;
                if (BTN_Type != ActionKrygos)
                {
                    LoadType(ActionKrygos, 8);
                }

                break;
            default:
                OnAreaStay(col);
                break;
        }
    }

    public override void OnTriggerExit2D(Collider2D col)
    {
        switch (col.Tag)
        {
            case "Q_Check":
            case "Loot_Tree":
            case "Loot_Ore":
            case "Shop":
            case "Guardian Of Krygos":
                LoadType(ActionAttack, 0);
                ObjectCheck = null;
                break;
            case "Mob":
                BodyOrderBack();
                if (MobOf(col) is { } mob)
                {
                    SliderEnemy.instance?.DeleteTargetMob(mob);
                }

                Opaque(col);
                break;
            case "NPC":
                Opaque(col);
                BodyOrderBack();
                LoadType(ActionAttack, 0);
                SliderEnemy.instance?.DeleteTarget();
                break;
            case "Unit":
                if (col.GetComponentInParent<IUnitTarget>() is { } unit)
                {
                    SliderEnemy.instance?.DeleteTargetUnit(unit);
                }

                Opaque(col);
                break;
            case "Fishing":
                LoadType(ActionAttack, 0);
                break;
            case "SetLayer":
                Opaque(col);
                BodyOrderBack();
                break;
        }

        OnAreaLeft(col);
    }

    // Extension points of the subsystems that own the other actions and areas (dialogue, fishing, travel,
    // gathering, shops, chests, the world map). Each fills its own part in a file of this class.
    partial void OnAreaEntered(Collider2D col);

    partial void OnAreaStay(Collider2D col);

    partial void OnAreaLeft(Collider2D col);

    partial void OnOtherAction(string type);

    partial void OnTapped(Collider2D col);

    private void OpenKrygos()
    {
        if (StatsHero.Lvl.GetValue() >= 50)
        {
            OpenKrygosMap();
        }
        else
        {
            Notice(KrygosLevelText);
        }

        LoadType(ActionAttack, 0);
        ObjectCheck = null;
    }

    partial void OpenKrygosMap();

    private void OnMoveBlocked() => BlockMove = true;

    // A tap on the world: the first collider straight above the tapped point decides.
    private void TouchSelection()
    {
        if (!Input.GetPointerDown() || _tapFrame == Time.FrameCount)
        {
            return;
        }

        _tapFrame = Time.FrameCount;
        if (!ControllRayCast || EventSystem.Current.IsPointerOverUI() || Camera.Main is not { } camera)
        {
            return;
        }

        var world = camera.ScreenToWorldPoint(new Vector3(Input.PointerPosition, 0f));
        MP = new Vector2(world.X, world.Y);
        var count = Physics2D.RaycastAll(MP, Vector2.UnitY, float.PositiveInfinity, _rayHits);
        hit = default;
        for (var i = 0; i < count; i++)
        {
            // The hero's own shapes are not what the player tapped.
            if (_rayHits[i].Collider is { } c && !c.Transform.IsChildOf(Transform))
            {
                hit = _rayHits[i];
                break;
            }
        }

        Array.Clear(_rayHits);
        if (hit.Collider is not { } col)
        {
            return;
        }

        switch (col.Tag)
        {
            case "Mob":
                if (MobOf(col) is { } mob)
                {
                    SliderEnemy.instance?.ISelectTarget(mob);
                }

                break;
            case "Unit":
                if (col.GetComponentInParent<IUnitTarget>() is { } unit)
                {
                    SliderEnemy.instance?.ISelectTarget(unit);
                }

                break;
            default:
                OnTapped(col);
                break;
        }
    }

    private void Face(Vector3 target, Vector3 position)
    {
        if (target.X == position.X || render == null || hero == null)
        {
            return;
        }

        render.FlipX = target.X > position.X;
        var dx = MathF.Abs(target.X - position.X);
        var dy = MathF.Abs(target.Y - position.Y);
        if (dx > dy)
        {
            hero.SetAnimNoSend("walkAside");
            SetLayerWeapon(0, false);
        }
        else if (target.Y < position.Y)
        {
            hero.SetAnimNoSend("walkBot");
            SetLayerWeapon(-2, true);
        }
        else
        {
            hero.SetAnimNoSend("walkTop");
            SetLayerWeapon(1, true);
        }
    }

    private bool StartTimed(string method, float time)
    {
        if (WaitingForAction.action is not { IsDestroyed: false } bar)
        {
            Log.Error($"ControllerPlayer: no action bar for {method}");
            Notice(Extension._Language.WaitingForAction);
            return false;
        }

        if (bar.StartAction(GameObject, method, time))
        {
            return true;
        }

        Notice(Extension._Language.WaitingForAction);
        return false;
    }

    private void BodyOrderBack()
    {
        if (render != null)
        {
            render.SortingOrder = BodyOrder;
        }
    }

    private static void Notice(string text) => MessageNotification.Post(text, "#FFFFFF");

    private static IMobTarget? MobOf(Collider2D col) =>
        col.GetComponentInParent<IMobTarget>();

    private static SpriteRenderer? SpriteOf(Collider2D col) =>
        col.GetComponent<SpriteRenderer>() ?? col.GetComponentInParent<SpriteRenderer>();

    private static void Opaque(Collider2D col)
    {
        if (SpriteOf(col) is { } sprite)
        {
            sprite.Color = Color.White;
        }
    }

    private static float PlanarDistance(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y));

    private static Vector2 MoveTowards(Vector2 from, Vector2 to, float maxStep)
    {
        var delta = to - from;
        var length = delta.Length();
        return length <= maxStep || length == 0f ? to : from + delta / length * maxStep;
    }
}
