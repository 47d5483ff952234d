/*
 * Assembles a playable hero out of engine components and wires the references between them by
 * hand, so that tests can run it without a prefab. The constructor builds the root, skin, hit area
 * and weapons first, then the controller, and finally the stick. Tests push the stick, call Steps
 * to advance controller and physics together, and read the outcome from the exposed parts. State
 * kept in statics outlives an instance, so ResetStatics has to run before a new body is built.
 */
using System.Numerics;
using Duskvale.Engine;
using Duskvale.Engine.Animation;
using Duskvale.Engine.Assets;
using Duskvale.Engine.Physics;
using Duskvale.Engine.Rendering;
using Duskvale.Game.Hero;
using Duskvale.Game.UI;

namespace Duskvale.Game.Tests.Hero;

/// <summary>A hero as the prefab builds it: body, skin animator with the real barbarian set, weapons, hit area, stick.</summary>
internal sealed class HeroBody
{
    public HeroBody()
    {
        Root = new GameObject("Player") { Tag = "Player" };
        Body = Root.AddComponent<Rigidbody2D>();
        Root.AddComponent<CircleCollider2D>().Radius = 0.1f;
        Render = Root.AddComponent<SpriteRenderer>();
        Render.SortingOrder = ControllerPlayer.BodyOrder;
        Hero = Root.AddComponent<HERO>();

        var skin = new GameObject("Skin");
        skin.Transform.SetParent(Root.Transform, false);
        skin.AddComponent<SpriteRenderer>();
        Skin = skin.AddComponent<Animator>();
        Skin.Set = Resources.Load<AnimationSet>("anim/characters/0_0") ?? throw new InvalidOperationException("no skin set");
        Hero.animSkin = Skin;
        Battle = Root.AddComponent<BattleComponent>();
        Battle.hero = Hero;
        Battle.sprite = Render;
        // A fixed seed makes the battle's random draws repeat from run to run.
        Battle.random = new Random(3);

        var hitArea = new GameObject("HitArea");
        hitArea.Transform.SetParent(Root.Transform, false);
        hitArea.AddComponent<Rigidbody2D>().IsKinematic = true;
        hitArea.AddComponent<CircleCollider2D>().IsTrigger = true;
        HitArea = hitArea.AddComponent<ColliderAttack>();
        // The event receiver sits on the skin object beside the animator, while the battle
        // component it refers to is on the root.
        Events = skin.AddComponent<PlayerEvent>();
        Events.IsI = true;
        Events.battleComponent = Battle;
        Events.colliderAttack = HitArea;

        var weapons = new GameObject("Weapons");
        weapons.Transform.SetParent(Root.Transform, false);
        for (var i = 0; i < 2; i++)
        {
            var w = new GameObject("Weapon" + i);
            w.Transform.SetParent(weapons.Transform, false);
            w.AddComponent<SpriteRenderer>();
        }

        Controller = Root.AddComponent<ControllerPlayer>();
        Controller.render = Render;
        Controller.WeaponHolder = weapons.Transform;
        // Awake is called by hand once render and WeaponHolder are assigned, so both are in place
        // when it runs.
        Controller.Awake();

        Stick = new GameObject("Stick").AddComponent<MobileControll>();
        Controller.MobControll = Stick;
        // ControllerPlayer.Reset leaves movement blocked. Without this line the pushed stick would
        // not move the hero.
        ControllerPlayer.BlockMove = false;
    }

    public GameObject Root { get; }

    public Rigidbody2D Body { get; }

    public SpriteRenderer Render { get; }

    public HERO Hero { get; }

    public Animator Skin { get; }

    public BattleComponent Battle { get; }

    public ColliderAttack HitArea { get; }

    public PlayerEvent Events { get; }

    public ControllerPlayer Controller { get; }

    public MobileControll Stick { get; }

    public Vector2 Position => new(Root.Transform.Position.X, Root.Transform.Position.Y);

    /// <summary>Physics steps as the runtime runs them: the controller's step, then the world's.</summary>
    public void Steps(int count)
    {
        for (var i = 0; i < count; i++)
        {
            // The controller acts before the world is simulated, so each physics step works with
            // the movement chosen in that same pass.
            Controller.FixedUpdate();
            Physics2D.Simulate();
        }
    }

    /// <summary>Resets the statics the hero's classes keep between tests.</summary>
    public static void ResetStatics()
    {
        // This also drops the handlers registered with ControllerPlayer, so tests have to add
        // theirs after the reset.
        ControllerPlayer.Reset();
        BattleComponent.startAttack = false;
        BattleComponent.StartEndAttack = false;
        ColliderAttack.Clear();
        HERO.EquipSkin = null;
        CameraMove.Top = CameraMove.Bot = CameraMove.Left = CameraMove.Right = null;
    }
}
