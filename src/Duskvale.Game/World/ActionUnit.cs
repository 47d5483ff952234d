using System.Numerics;
using Duskvale.Content;
using Duskvale.Engine;
using Duskvale.Engine.Animation;
using Duskvale.Engine.Assets;
using Duskvale.Engine.Logging;
using Duskvale.Engine.Physics;
using Duskvale.Engine.Rendering;
using Duskvale.Engine.Timing;
using Duskvale.Game.Content;
using Duskvale.Game.Hero;
using Duskvale.Game.Login;
using Duskvale.Game.Net;
using Duskvale.Game.UI;

namespace Duskvale.Game.World;

/// <summary>
/// Another player in the location: walks toward the last point the server relayed, plays the animations it
/// relays, shows name and guild, and leaves with "ExitLocations" or "Death".
/// </summary>
public sealed class ActionUnit : Component, IUnitTarget
{
    public const string SetLayerTag = "SetLayer";
    /// <summary>
    /// A squared distance, compared without a square root: 1e-10 means the unit counts as arrived
    /// within 0.00001 units.
    /// </summary>
    private const float ArrivedSquared = 1e-10f;

    public string Nickname = string.Empty;
    public string Guildname = string.Empty;
    /// <summary>
    /// Key of this avatar in LocationsData.AllUnit and the first field of the "IncomingAttack"
    /// message.
    /// </summary>
    public int ID;
    public bool PVP;

    /// <summary>Not used.</summary>
    public AnimationSet? def;

    public Animator? anim;

    /// <summary>Not used.</summary>
    public Animator? a_Effects;

    public SpriteRenderer? sprite;
    public Rigidbody2D? RB2D;

    /// <summary>Walking speed, units per second.</summary>
    public float speedPlayer = 1.6f;

    /// <summary>The name label above the avatar.</summary>
    public new WorldLabel? Name;

    public WorldLabel? Guild;

    /// <summary>The walking animation in force.</summary>
    [NonSerialized]
    public string PlayAnim = "idle";

    /// <summary>
    /// Destination of Walk. Only X and Y are used; the avatar keeps its own Z.
    /// </summary>
    [NonSerialized]
    public Vector3 newVectorMoved;

    /// <summary>Where emotions appear.</summary>
    public Transform? PosEmotion;

    [NonSerialized]
    public SecureInt MaxHealth;

    [NonSerialized]
    public SecureInt Health;

    /// <summary>
    /// A separate object, so DestroyAvatar has to destroy it explicitly.
    /// </summary>
    [NonSerialized]
    public GameObject? Pet;

    /// <summary>
    /// Selects the folder Horse loads mount sets from, so it must be set before Horse is called.
    /// </summary>
    [NonSerialized]
    public int Class;

    /// <summary>
    /// Null until EquipSkin finds one. It also remembers the last mount set loaded, in Horse and
    /// KeyHorse.
    /// </summary>
    [NonSerialized]
    public Skin? Skin;

    /// <summary>The avatar shown in the target panel, if any; that panel redraws when its health changes.</summary>
    public static ActionUnit? Target { get; set; }

    /// <summary>The health of the avatar in the target panel changed: redraw the panel.</summary>
    public static event Action<ActionUnit>? TargetHealthChanged;

    string IUnitTarget.Nickname => Nickname;

    public int TargetHealth => Health.GetValue();

    public int TargetMaxHealth => MaxHealth.GetValue();

    public override void Update() => Walk(Time.DeltaTime);

    /// <summary>One frame of walking toward <see cref="newVectorMoved"/>.</summary>
    public void Walk(float deltaTime)
    {
        var p = Transform.Position;
        float dx = newVectorMoved.X - p.X;
        float dy = newVectorMoved.Y - p.Y;
        float squared = (dx * dx) + (dy * dy);
        if (squared < ArrivedSquared)
        {
            // PlayAnim keeps its name after arrival; only the animator flag is cleared, and the
            // next walking frame sets it again.
            SetWalking(PlayAnim, false);
            return;
        }

        if (dx != 0f)
        {
            if (sprite != null)
            {
                // Side frames face left.
                sprite.FlipX = dx > 0f;
            }

            // The longer axis picks the animation, and a tie counts as vertical: dx 3, dy 4 gives
            // "walkTop", dx 3, dy -4 gives "walkBot", dx 5, dy 4 gives "walkAside".
            string name = MathF.Abs(dx) > MathF.Abs(dy) ? "walkAside" : dy < 0f ? "walkBot" : "walkTop";
            SetAnim(name, 1f);
        }

        float step = speedPlayer * deltaTime;
        var target = new Vector2(newVectorMoved.X, newVectorMoved.Y);
        Vector2 next;
        float distance = MathF.Sqrt(squared);
        // Landing exactly on the target when the step would reach it prevents overshooting and
        // walking back and forth around the point.
        if (distance <= step)
        {
            next = target;
        }
        else
        {
            // Scales the direction to the step length. With dx 3, dy 4, speed 1.6 and a frame of
            // 0.5 s, the distance is 5 and the step 0.8, so the avatar moves by 0.48 and 0.64.
            next = new Vector2(p.X + (dx / distance * step), p.Y + (dy / distance * step));
        }

        if (RB2D != null)
        {
            RB2D.Position = next;
        }
        else
        {
            Transform.Position = new Vector3(next, p.Z);
        }
    }

    /// <summary>
    /// Takes over a relayed destination and speed. One non-finite value drops the whole message,
    /// because NaN would otherwise spread into the position through Walk.
    /// </summary>
    public void Moved(Moved m)
    {
        ArgumentNullException.ThrowIfNull(m);
        if (!float.IsFinite(m.PosX) || !float.IsFinite(m.PosY) || !float.IsFinite(m.speed))
        {
            Log.Error($"Moved for unit {ID}: not finite; dropped");
            return;
        }

        newVectorMoved = new Vector3(m.PosX, m.PosY, 0f);
        // A speed of 0 leaves the avatar standing short of its target. The type needs its
        // namespace here because this method has the same name.
        speedPlayer = Math.Clamp(m.speed, 0f, World.Moved.MaxSpeed);
    }

    /// <summary>Walking names switch the walking flag; anything else plays once as a state.</summary>
    public void SetAnim(string name, float speed)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (anim != null && float.IsFinite(speed))
        {
            anim.Speed = Math.Clamp(speed, 0f, World.PlayAnim.MaxSpeed);
        }

        if (name.Contains("walk", StringComparison.Ordinal))
        {
            if (!ReferenceEquals(name, PlayAnim) && name != PlayAnim)
            {
                // Clears the previous direction before the new one is stored, so two walking flags
                // are not left on together.
                SetWalking(PlayAnim, false);
                PlayAnim = name;
            }

            SetWalking(name, true);
            return;
        }

        // A one-off state ends the walking flag first. If the destination is not reached yet, Walk
        // can switch it on again in the next frame.
        SetWalking(PlayAnim, false);
        if (anim != null && anim.HasState(name))
        {
            anim.Play(name);
        }
    }

    public void SetHealth(int value)
    {
        Health = new SecureInt(value);
        Redraw();
    }

    public void SetMaxHealth(int value)
    {
        MaxHealth = new SecureInt(value);
        Redraw();
    }

    /// <summary>The guild name over the avatar: player text, shown literally.</summary>
    public void SetGuildName(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        Guildname = name;
        if (Guild != null)
        {
            Guild.RichText = false;
            Guild.Text = name;
        }
    }

    public void SetNewPvpStatus(bool value)
    {
        PVP = value;
        if (Name != null)
        {
            Name.Color = value ? new Color(1f, 0f, 0f) : Color.White;
        }
    }

    /// <summary>The hero's skill hit this player: show it at once and let the server decide the outcome.</summary>
    public void IncomingAttack(int damage)
    {
        Health = new SecureInt(Health.GetValue() - damage);
        Redraw();
        Client.instance?.Send(ID + "|" + damage, "IncomingAttack");
    }

    /// <summary>Wears skin <paramref name="skin"/> of class <paramref name="cl"/>; a missing skin keeps the current look.</summary>
    /// <summary>Plays emotion <paramref name="n"/> above the avatar for five seconds; an unknown number shows nothing.</summary>
    public void PlayEmotion(int n)
    {
        if (Chat.Chat.instance is not { } chat)
        {
            Log.Info($"Emotion {n} of unit {ID} not shown: there is no chat");
            return;
        }

        chat.ShowEmotion(PosEmotion ?? Transform, n);
    }

    /// <summary>
    /// Looks the skin up before changing anything, so a failed lookup leaves the old one in place.
    /// Success puts on the skin's own set even over a mount's, so Horse must be called afterwards
    /// for a mounted player.
    /// </summary>
    public void EquipSkin(int cl, int skin)
    {
        GameObject asset;
        try
        {
            asset = Extension.GetSkin(cl, skin);
        }
        catch (Exception e) when (e is MissingContentException or AssetLoadException)
        {
            Log.Error($"Unit {ID}: {e.Message}; look unchanged");
            return;
        }

        Skin = asset.GetComponent<Skin>();
        if (Skin?.Anim is { } set && anim != null)
        {
            anim.Set = set;
        }
    }

    /// <summary>Mounts <paramref name="key"/> ("none" dismounts) and takes the mount's speed.</summary>
    public void Horse(string key, float speed)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (key.Length == 0 || ContentKeys.HasPathParts(key))
        {
            throw new FormatException($"HorseEquip: '{key}' is not a mount key");
        }

        if (float.IsFinite(speed))
        {
            speedPlayer = Math.Clamp(speed, 0f, World.Moved.MaxSpeed);
        }

        var own = Skin?.Anim;
        if (key == "none" || Skin == null)
        {
            SetSet(own);
            return;
        }

        if (Skin.KeyHorse == key && Skin.Horse != null)
        {
            SetSet(Skin.Horse);
            return;
        }

        var mount = LoadMountSet(Class, Skin.ID, key);
        if (mount == null)
        {
            SetSet(own);
            return;
        }

        Skin.Horse = mount;
        Skin.KeyHorse = key;
        SetSet(mount);
    }

    /// <summary>The player died: the death effect where the avatar stood, then the avatar leaves.</summary>
    public void Death()
    {
        var effect = Resources.Load("DeathPlayer");
        if (effect != null)
        {
            var made = GameObject.Instantiate(effect, Transform.Position);
            GameObject.Destroy(made, 3f);
        }
        else
        {
            Log.Info("No \"DeathPlayer\" effect in the content; the avatar just leaves");
        }

        ExitLocations();
    }

    public void ExitLocations()
    {
        // Removes the entry only if it still points to this avatar; another unit registered under
        // the same ID keeps its place.
        if (LocationsData.AllUnit.TryGetValue(ID, out var registered) && registered == this)
        {
            LocationsData.AllUnit.Remove(ID);
        }

        DestroyAvatar();
    }

    /// <summary>Removes the avatar and its companion without touching the registry.</summary>
    internal void DestroyAvatar()
    {
        if (Target == this)
        {
            Target = null;
        }

        if (SliderEnemy.instance is { unitTarget: { } shown } panel && ReferenceEquals(shown, this))
        {
            panel.UnSelect();
        }

        if (Pet != null && !Pet.IsDestroyed)
        {
            GameObject.Destroy(Pet);
        }

        Pet = null;
        if (!GameObject.IsDestroyed)
        {
            GameObject.Destroy(GameObject);
        }
    }

    /// <summary>Attaches an effect copy to the avatar; none creates nothing.</summary>
    public void SpawnEffects(GameObject? g)
    {
        if (g != null)
        {
            GameObject.Instantiate(g, Transform);
        }
    }

    /// <summary>
    /// Plays the state directly, leaving PlayAnim and the walking flags as they are.
    /// </summary>
    public void StopAnim()
    {
        if (anim != null && anim.HasState("walkTop"))
        {
            anim.Play("walkTop");
        }
    }

    /// <summary>
    /// Repeats while the colliders overlap, so the drawing order follows the avatar as it moves.
    /// </summary>
    public override void OnTriggerStay2D(Collider2D other)
    {
        if (other.CompareTag(SetLayerTag))
        {
            SetLayer(other);
        }
    }

    public override void OnTriggerExit2D(Collider2D other)
    {
        if (other.CompareTag(SetLayerTag) && other.GetComponentInParent<SpriteRenderer>() is { } layer)
        {
            layer.Color = Color.White;
        }
    }

    /// <summary>Draws behind a "SetLayer" object whose reference point is lower on screen, else in front of it.</summary>
    public void SetLayer(Collider2D col)
    {
        ArgumentNullException.ThrowIfNull(col);
        var layer = col.GetComponentInParent<SpriteRenderer>();
        if (sprite == null || layer == null)
        {
            return;
        }

        // A house's trigger names its base as the height that counts, not the trigger's own place.
        var holder = col.GetComponent<UI.CheckSetLayer>()?.ObjectLayer ?? col.GameObject;
        float reference = holder.Transform.Position.Y;
        if (reference < Transform.Position.Y)
        {
            sprite.SortingOrder = layer.SortingOrder - 2;
            layer.Color = new Color(1f, 1f, 1f, 0.5f);
        }
        else
        {
            sprite.SortingOrder = layer.SortingOrder + 2;
        }
    }

    /// <summary>
    /// Covers destruction that did not pass through DestroyAvatar, so Target does not keep a
    /// destroyed avatar.
    /// </summary>
    public override void OnDestroy()
    {
        if (Target == this)
        {
            Target = null;
        }
    }

    // The target panel follows the health of the player it shows.
    private void Redraw()
    {
        if (Target == this)
        {
            TargetHealthChanged?.Invoke(this);
        }

        if (SliderEnemy.instance is { unitTarget: { } shown } panel && ReferenceEquals(shown, this))
        {
            panel.UpdateStatsUnit();
        }
    }

    private static AnimationSet? LoadMountSet(int cl, int skin, string key)
    {
        string path = SkinPathRules.MountSetPathOf(cl, skin, key);
        try
        {
            var set = Resources.Load<AnimationSet>(path);
            if (set == null)
            {
                Log.Error($"HorseEquip: no mount set at \"{path}\"");
            }

            return set;
        }
        catch (AssetLoadException e)
        {
            Log.Error($"HorseEquip: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// A null set keeps the current one, so callers may pass the set of a missing skin.
    /// </summary>
    private void SetSet(AnimationSet? set)
    {
        if (anim != null && set != null)
        {
            anim.Set = set;
        }
    }

    /// <summary>
    /// Names without "walk" are ignored, which lets callers pass the initial "idle" of PlayAnim.
    /// </summary>
    private void SetWalking(string name, bool on)
    {
        if (anim != null && name.Contains("walk", StringComparison.Ordinal))
        {
            anim.SetBool(name, on);
        }
    }
}
