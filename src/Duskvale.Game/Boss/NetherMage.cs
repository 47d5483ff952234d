using System.Collections;
using System.Numerics;
using Duskvale.Engine;
using Duskvale.Engine.Animation;
using Duskvale.Engine.Logging;
using Duskvale.Engine.Rendering;
using Duskvale.Engine.Routines;
using Duskvale.Game.Hero;
using Duskvale.Game.Monsters;
using Duskvale.Game.Net;
using Duskvale.Game.Social;
using Duskvale.Game.World;

namespace Duskvale.Game.Boss;

/// <summary>
/// The Nether Mage's fight, played on the client: after the opening scene he casts one of his four spells,
/// rests five seconds and casts again until he dies. The server hears only that the event was completed.
/// </summary>
public sealed class NetherMage : Component
{
    public const string CompletedEvent = "Nether Mage";

    /// <summary>Real seconds between the end of one cast and the next.</summary>
    public const float CastPause = 5f;

    /// <summary>Armour while the shield holds, and after it.</summary>
    public const int ShieldArmor = 9999;
    public const int ArmorAfterShield = 10;
    public const float ShieldSeconds = 7f;

    /// <summary>Real seconds between the warning mark and its cloud, and how long a cloud stays.</summary>
    public const float CloudWarning = 5f;
    public const float CloudSeconds = 10f;

    public Mob? mob;
    public Animator? animator;
    public SpriteRenderer? sprite;
    public List<string> Skills = ["Teleport", "Revive", "Immortality", "SpawnCloud"];

    /// <summary>Opposite corners of the arena.</summary>
    public GameObject?[] DT = new GameObject?[2];

    public GameObject? mobSpawn;
    public GameObject? Shield;
    public GameObject? PoisonCloud;
    public GameObject? Point;
    public string CurrentSkill = string.Empty;
    public GameObject? player;
    public GameObject? Beem;
    public bool death;
    public List<Mob> AllMobs = [];
    public List<GameObject> SpawnPoisonCloud = [];

    /// <summary>Draws the spell; replaced in tests.</summary>
    public Random random = Random.Shared;

    /// <summary>Every spell begun, in order: for the record of a fight.</summary>
    public List<string> Cast { get; } = [];

    /// <summary>Sends "EventCompleted"; replaced in tests.</summary>
    internal static Action<string, string> Send = static (data, name) =>
    {
        if (Client.instance is { } client)
        {
            client.Send(data, name);
        }
        else
        {
            Log.Error($"{name} \"{data}\" not sent: no connection");
        }
    };

    public override void Awake()
    {
        mob ??= GetComponent<Mob>();
        sprite ??= GetComponentInChildren<SpriteRenderer>();
        animator ??= GetComponentInChildren<Animator>();
    }

    /// <summary>The opening scene is over: the fight begins.</summary>
    public void Agr()
    {
        player = GameObject.FindWithTag(CutScenes.CutScene.PlayerTag) ?? player;
        RandomSkill();
    }

    public void RandomSkill()
    {
        if (death || Skills.Count == 0)
        {
            return;
        }

        CurrentSkill = Skills[random.Next(Skills.Count)];
        if (animator != null)
        {
            animator.Play("cast");
        }
        else
        {
            EndSkill();
        }
    }

    /// <summary>The end of the cast animation: the chosen spell, then after a pause the next cast.</summary>
    public void EndSkill()
    {
        if (death)
        {
            return;
        }

        if (CurrentSkill.Length > 0)
        {
            var spell = CurrentSkill;
            CurrentSkill = string.Empty;
            Cast.Add(spell);

            // A spell nobody here answers does nothing; the next cast still follows.
            SendMessage(spell);
        }

        animator?.Play("idle");
        StartCoroutine(NextCast());
    }

    public void Teleport() => StartCoroutine(Fade());

    public void Revive()
    {
        var hero = HeroTransform();
        foreach (var add in AllMobs)
        {
            if (add.death && !add.IsDestroyed)
            {
                add.Respawn();
                Chase(add, hero);
                return;
            }
        }

        if (mobSpawn == null)
        {
            return;
        }

        var created = Spawn(mobSpawn, GetRandomPos());
        if (created.GetComponent<Mob>() is not { } fresh)
        {
            GameObject.Destroy(created);
            return;
        }

        fresh.LoadScene();
        fresh.Synchronization = false;
        if (fresh.controller is { } controller)
        {
            controller.NoRangeReArg = true;
        }

        // The template's own number may be taken by an earlier add: the next free one is used.
        var id = Math.Max(fresh.ID, 1);
        while (LocationsData.AllMobs.ContainsKey(id))
        {
            id++;
        }

        fresh.ID = id;
        LocationsData.AllMobs[id] = fresh;
        AllMobs.Add(fresh);
        Chase(fresh, hero);
    }

    public void Immortality() => StartCoroutine(Shielded());

    public void SpawnCloud()
    {
        if (HeroTransform() is not { } hero)
        {
            return;
        }

        var at = hero.Position with { Z = 0f };
        if (Point != null)
        {
            var mark = Spawn(Point, at);
            mark.Transform.LocalScale = new Vector3(5f, 3.5f, 0f);
            SpawnPoisonCloud.Add(mark);
            GameObject.Destroy(mark, CloudWarning);
        }

        StartCoroutine(CloudAfterWarning(at));
    }

    /// <summary>The death scene's beam: the server is told, the beam falls and the mage is gone.</summary>
    public void Boss_Death()
    {
        Send(CompletedEvent, "EventCompleted");
        var p = Transform.Position;
        if (Beem != null)
        {
            var beam = Spawn(Beem, new Vector3(p.X, p.Y + 1f, 0f));
            beam.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        }

        if (sprite != null)
        {
            sprite.Color = Alpha(sprite.Color, 0f);
        }

        NotificationControll.inc?.EventCompleted(2);
        GameObject.SetActive(false);
    }

    /// <summary>The mage died: no more spells, his marks and adds vanish.</summary>
    public void Death_Broadcast()
    {
        death = true;
        StopAllCoroutines();
        if (sprite != null)
        {
            sprite.Color = Alpha(sprite.Color, 1f);
        }

        foreach (var mark in SpawnPoisonCloud)
        {
            if (!mark.IsDestroyed)
            {
                mark.SetActive(false);
            }
        }

        foreach (var add in AllMobs)
        {
            if (!add.IsDestroyed)
            {
                add.StopAttack();
                add.GameObject.SetActive(false);
            }
        }
    }

    /// <summary>A point in the arena between its two corners.</summary>
    public Vector3 GetRandomPos()
    {
        var a = DT.Length > 0 && DT[0] != null ? DT[0]!.Transform.Position : Transform.Position;
        var b = DT.Length > 1 && DT[1] != null ? DT[1]!.Transform.Position : Transform.Position;
        return new Vector3(Between(a.X, b.X), Between(a.Y, b.Y), 0f);
    }

    // Templates may be kept switched off; what a spell makes is always on, beside the mage.
    private GameObject Spawn(GameObject template, Vector3 at)
    {
        var made = GameObject.Instantiate(template, at, Transform.Parent);
        made.SetActive(true);
        return made;
    }

    private static Color Alpha(Color c, float a) => new(c.R, c.G, c.B, a);

    private float Between(float a, float b) => Math.Min(a, b) + ((float)random.NextDouble() * Math.Abs(b - a));

    private Transform? HeroTransform() => (player ??= GameObject.FindWithTag(CutScenes.CutScene.PlayerTag))?.Transform;

    private static void Chase(Mob add, Transform? hero)
    {
        if (hero != null && add.controller is { } controller)
        {
            controller.Enabled = true;
            controller.Target = hero;
        }
    }

    private IEnumerator NextCast()
    {
        yield return new WaitForSecondsRealtime(CastPause);
        RandomSkill();
    }

    private IEnumerator Fade()
    {
        if (sprite == null)
        {
            Transform.Position = GetRandomPos();
            yield break;
        }

        while (sprite.Color.A > 0.15f)
        {
            yield return new WaitForSecondsRealtime(0.15f);
            if (death)
            {
                sprite.Color = Alpha(sprite.Color, 1f);
                yield break;
            }

            sprite.Color = Alpha(sprite.Color, sprite.Color.A - 0.1f);
        }

        Transform.Position = GetRandomPos();
        yield return new WaitForSecondsRealtime(0.3f);
        sprite.Color = Alpha(sprite.Color, 1f);
    }

    private IEnumerator Shielded()
    {
        if (mob != null)
        {
            mob.Armor = new SecureInt(ShieldArmor);
        }

        if (Shield != null)
        {
            var shield = GameObject.Instantiate(Shield, Transform);
            shield.SetActive(true);
            shield.Transform.LocalPosition = Vector3.Zero;
            shield.Transform.LocalScale = new Vector3(2f, 2f, 0f);
            GameObject.Destroy(shield, ShieldSeconds);
        }

        yield return new WaitForSecondsRealtime(ShieldSeconds);
        if (mob != null)
        {
            mob.Armor = new SecureInt(ArmorAfterShield);
        }
    }

    private IEnumerator CloudAfterWarning(Vector3 at)
    {
        yield return new WaitForSecondsRealtime(CloudWarning);
        if (death || PoisonCloud == null)
        {
            yield break;
        }

        var cloud = Spawn(PoisonCloud, at);
        if (cloud.GetComponent<PoisonCloud>() is { } poison)
        {
            poison.Name = mob?.Name ?? GameObject.Name;
        }

        GameObject.Destroy(cloud, CloudSeconds);
    }
}
