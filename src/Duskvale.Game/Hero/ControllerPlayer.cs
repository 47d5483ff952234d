using System.Numerics;
using Duskvale.Engine;
using Duskvale.Engine.Physics;
using Duskvale.Engine.Rendering;
using Duskvale.Engine.UI;
using Duskvale.Game.Content;
using Duskvale.Game.Net;
using Duskvale.Game.Social;
using Duskvale.Game.UI;
using Duskvale.Game.World;

namespace Duskvale.Game.Hero;

/// <summary>
/// Walks the hero towards the stick's target each physics step, picks the walking animation and facing and
/// reports the position with "Moved". The action button, the mount, the areas the hero stands in and taps on
/// the world each have their own file of this class; other subsystems join in through its handler lists.
/// </summary>
public sealed partial class ControllerPlayer : Component
{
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

    /// <summary>Action button pictures, by the action table's numbers 0..8, then 9 cooking and 10 crafting.</summary>
    public Sprite?[] sprites = new Sprite?[11];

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

    /// <summary>Back to the process-start state with no handlers and no listeners, for tests.</summary>
    internal static void Reset()
    {
        BlockMove = true;
        IMove = false;
        newVectorPlayer = MePos = default;
        maxSpeedPlayer = BaseSpeed;
        ControllRayCast = true;
        MyTransform = null;
        horse = false;
        instance = null;
        ObjectChecked = null;
        ClearHandlers();
    }

    public override void FixedUpdate()
    {
        TouchSelection();
        var position = Transform.Position;
        MePos = position;

        // A dead hero stays where it fell whatever ended meanwhile (a timed action, a mount call).
        if (BlockMove || StatsHero.IsDead)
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

    private void OnMoveBlocked() => BlockMove = true;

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

    private static void Notice(string text) => MessageNotification.Post(text, "#FFFFFF");

    private static Vector2 MoveTowards(Vector2 from, Vector2 to, float maxStep)
    {
        var delta = to - from;
        var length = delta.Length();
        return length <= maxStep || length == 0f ? to : from + delta / length * maxStep;
    }
}
