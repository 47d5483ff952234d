using Duskvale.Content;
using Duskvale.Engine;
using Duskvale.Engine.Animation;
using Duskvale.Engine.Assets;
using Duskvale.Engine.Logging;
using Duskvale.Game.Content;
using Duskvale.Game.Login;
using Duskvale.Game.Net;

namespace Duskvale.Game.Hero;

/// <summary>
/// The hero's two animators: the base body (on foot or on the mount) and the worn skin over it. Walking is
/// chosen by flags and not reported; played states (attacks, skills) are reported with "PlayAnim".
/// </summary>
public sealed class HERO : Component
{
    /// <summary>The flag walking states switch off when the hero stops; also the state of a fresh hero.</summary>
    public const string IdleAnim = "idle";

    /// <summary>Animator of the worn skin.</summary>
    public Animator? animSkin;

    /// <summary>The walking flag in force.</summary>
    public string currentAnim = IdleAnim;

    /// <summary>Animator of the base body under the skin.</summary>
    public Animator? Background;

    /// <summary>Base body sets: 0 on foot, 1 mounted.</summary>
    public AnimationSet?[] DefAnim = new AnimationSet?[2];

    /// <summary>The worn skin.</summary>
    public static Skin? EquipSkin;

    /// <summary>The skin's own set, restored when the hero dismounts.</summary>
    public AnimationSet? SkinAnim;

    public override void Awake()
    {
        if (animSkin?.Set is { } own && SkinAnim == null)
        {
            SkinAnim = own;
        }

        if (Client.instance is { } client)
        {
            client.PlayerData.SkinChanged += OnSkinChanged;
        }

        if (EquipSkin is { IsDestroyed: false } worn)
        {
            SetNewSkin(worn);
        }
    }

    public override void OnDestroy()
    {
        if (Client.instance is { } client)
        {
            client.PlayerData.SkinChanged -= OnSkinChanged;
        }
    }

    /// <summary>Wears another skin: the skin animator plays the skin's set.</summary>
    public void SetNewSkin(Skin s)
    {
        ArgumentNullException.ThrowIfNull(s);
        EquipSkin = s;
        var set = s.Anim ?? LoadSkinSet(StatsHero.Class.GetValue(), s.ID);
        if (set == null)
        {
            Log.Error($"HERO: skin {s.ID} of class {StatsHero.Class.GetValue()} has no animation set; the current one stays");
            return;
        }

        s.Anim = set;
        SkinAnim = set;
        SetSet(animSkin, set);
    }

    /// <summary>The animation set of a class's skin, drawn by the art tool.</summary>
    public static string SkinSetPath(int heroClass, int skinId) => SkinPathRules.AnimationSetPathOf(heroClass, skinId);

    private static AnimationSet? LoadSkinSet(int heroClass, int skinId)
    {
        try
        {
            return Resources.Load<AnimationSet>(SkinSetPath(heroClass, skinId));
        }
        catch (AssetLoadException e)
        {
            Log.Error("HERO: skin set cannot be read", e);
            return null;
        }
    }

    private void OnSkinChanged(string path)
    {
        try
        {
            var prefab = Resources.Load(path);
            if (prefab?.GetComponent<Skin>() is { } skin)
            {
                SetNewSkin(skin);
            }
            else
            {
                Log.Error($"HERO: no skin at {path}");
            }
        }
        catch (AssetLoadException e)
        {
            Log.Error($"HERO: skin {path} cannot be read", e);
        }
    }

    /// <summary>Switches the walking flag to <paramref name="key"/> without telling the server.</summary>
    public void SetAnimNoSend(string key)
    {
        Flag(currentAnim, false);
        Flag(key, true);
        currentAnim = key;
    }

    /// <summary>As <see cref="SetAnimNoSend"/>, reporting the change when the flag is a new one.</summary>
    public void SetAnim(string key)
    {
        if (key != currentAnim)
        {
            Report(key);
        }

        SetAnimNoSend(key);
    }

    /// <summary>Plays a state from its start on both animators and reports it.</summary>
    public void PlayAnim(string key)
    {
        Flag(currentAnim, false);
        Play(key);
        Report(key);
    }

    public void StopAnim() => Play("walkTop");

    public void StopAnim(string key) => Flag(key, false);

    /// <summary>The stick was let go: walking stops, the weapons are drawn behind the body.</summary>
    public void Idle()
    {
        Flag(currentAnim, false);
        foreach (var weapon in StatsHero.renderWeapon)
        {
            if (weapon is { IsDestroyed: false })
            {
                weapon.SortingOrder = 2;
                weapon.Enabled = true;
            }
        }
    }

    /// <summary>Empty: on foot with the skin's own set. Otherwise the mounted body and the skin's set for that mount.</summary>
    public void SetHorseAnimator(string key)
    {
        if (string.IsNullOrEmpty(key))
        {
            SetSet(Background, DefAnim.Length > 0 ? DefAnim[0] : null);
            SetSet(animSkin, SkinAnim);
            return;
        }

        var skin = EquipSkin is { IsDestroyed: false } s ? s : null;
        if (skin != null && key == skin.KeyHorse && skin.Horse != null)
        {
            Ride(skin.Horse);
            return;
        }

        var set = LoadHorseSet(key, skin?.ID ?? 0);
        if (set == null)
        {
            // Without a rider set the body draws the bare mount under the skin's own frames.
            SetSet(Background, DefAnim.Length > 1 ? DefAnim[1] : null);
            SetSet(animSkin, SkinAnim);
            return;
        }

        if (skin != null)
        {
            skin.Horse = set;
            skin.KeyHorse = key;
        }

        Ride(set);
    }

    // A rider set draws the mount with its rider, so the body keeps only the ground shadow.
    private void Ride(AnimationSet set)
    {
        SetSet(Background, DefAnim.Length > 0 ? DefAnim[0] : null);
        SetSet(animSkin, set);
    }

    /// <summary>Where the rider set of a mount lives for the worn skin.</summary>
    public static string HorseSetPath(int heroClass, int skinId, string key) => SkinPathRules.MountSetPathOf(heroClass, skinId, key);

    private static AnimationSet? LoadHorseSet(string key, int skinId)
    {
        if (ContentKeys.HasPathParts(key))
        {
            Log.Error($"HERO: mount key \"{key}\" is not a valid key");
            return null;
        }

        var path = HorseSetPath(StatsHero.Class.GetValue(), skinId, key);
        try
        {
            var set = Resources.Load<AnimationSet>(path);
            if (set == null)
            {
                Log.Info($"HERO: no rider set at {path}; the skin's own set stays");
            }

            return set;
        }
        catch (AssetLoadException e)
        {
            Log.Error($"HERO: rider set {path} cannot be read", e);
            return null;
        }
    }

    private static void SetSet(Animator? animator, AnimationSet? set)
    {
        if (animator != null && set != null)
        {
            animator.RuntimeAnimationSet = set;
        }
    }

    private void Flag(string key, bool value)
    {
        animSkin?.SetBool(key, value);
        Background?.SetBool(key, value);
    }

    private void Play(string key)
    {
        if (animSkin != null && animSkin.HasState(key))
        {
            animSkin.Play(key);
        }

        if (Background != null && Background.HasState(key))
        {
            Background.Play(key);
        }
    }

    private void Report(string key)
    {
        var speed = Background?.Speed ?? animSkin?.Speed ?? 1f;
        Client.instance?.Send(key + "`" + Extension.GetFloatText(speed), "PlayAnim");
    }
}
