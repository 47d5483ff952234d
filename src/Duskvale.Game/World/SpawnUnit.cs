/*
 * Turns a LoadOtherUnit record into a live avatar: Spawn copies the template, fills in the unit's
 * fields and labels, then adds skin, companion and effects. The finished unit goes into
 * LocationsData.AllUnit under its ID, which is also where a repeated ID is caught. GetEffects
 * resolves effect keys through two parallel lists, and SpawnPet keeps a companion that fails to
 * load from stopping the avatar. The current spawner is reached through the static instance, set
 * in Awake.
 */
using System.Numerics;
using Duskvale.Content;
using Duskvale.Engine;
using Duskvale.Engine.Assets;
using Duskvale.Engine.Logging;
using Duskvale.Engine.Rendering;
using Duskvale.Game.Content;

namespace Duskvale.Game.World;

/// <summary>Makes the avatars of other players from their unit records.</summary>
public sealed class SpawnUnit : Component
{
    /// <summary>The avatar template.</summary>
    public GameObject? Unit;

    /// <summary>Effect keys; <see cref="Effects"/> holds their templates in the same order.</summary>
    public List<string> NameEffects = [];

    /// <summary>
    /// Matched to NameEffects by index, so insert, remove or reorder entries in both lists
    /// together.
    /// </summary>
    public List<GameObject?> Effects = [];

    public static SpawnUnit? instance { get; private set; }

    public override void Awake() => instance = this;

    public override void OnDestroy()
    {
        // Only the current holder clears the reference; if another spawner's Awake has already
        // replaced it, that one stays.
        if (instance == this)
        {
            instance = null;
        }
    }

    internal static void Forget() => instance = null;

    /// <summary>Creates the avatar of <paramref name="u"/> and registers it; an identifier already registered throws.</summary>
    public ActionUnit Spawn(LoadOtherUnit u)
    {
        ArgumentNullException.ThrowIfNull(u);
        // Checked before anything is instantiated, so a duplicate leaves no second avatar in the
        // scene.
        if (LocationsData.AllUnit.ContainsKey(u.ID))
        {
            throw new InvalidOperationException($"unit {u.ID} is already in the location");
        }

        var template = Unit ?? throw new InvalidOperationException("SpawnUnit has no avatar template");
        var go = GameObject.Instantiate(template, new Vector3(u.PosX, u.PosY, 0f));
        go.Name = "Unit " + u.ID;
        var unit = go.GetComponent<ActionUnit>() ?? go.AddComponent<ActionUnit>();
        unit.newVectorMoved = new Vector3(u.PosX, u.PosY, 0f);
        unit.speedPlayer = 1.6f;
        unit.ID = u.ID;
        unit.Nickname = u.Nickname;
        unit.Guildname = u.Guildname;
        unit.SetMaxHealth(u.MaxHealth);
        unit.SetHealth(u.Health);
        if (unit.Name != null)
        {
            // Player text is shown as typed.
            unit.Name.RichText = false;
            unit.Name.Text = u.Nickname;
        }

        if (unit.Guild != null)
        {
            unit.Guild.RichText = false;
            unit.Guild.Text = u.Guildname;
        }

        unit.SetNewPvpStatus(u.PVP);
        unit.Class = u.Class;
        unit.EquipSkin(unit.Class, u.Skin);

        if (u.Pets.Length > 0)
        {
            SpawnPet(unit, u.Pets);
        }

        if (u.Effects.Length > 0)
        {
            // Keys are joined by '$'; empty pieces are skipped, so "a$$b" gives just "a" and "b".
            foreach (var key in u.Effects.Split('$'))
            {
                if (key.Length > 0)
                {
                    unit.SpawnEffects(GetEffects(key));
                }
            }
        }

        // Registered last, so an exception in the steps above leaves the ID out of AllUnit.
        LocationsData.AllUnit.Add(unit.ID, unit);
        return unit;
    }

    /// <summary>The template of the first effect named <paramref name="key"/>, or none.</summary>
    public GameObject? GetEffects(string key)
    {
        int i = NameEffects.IndexOf(key);
        // IndexOf gives -1 for an unknown key, and Effects may be shorter than NameEffects; both
        // cases return null.
        return i >= 0 && i < Effects.Count ? Effects[i] : null;
    }

    private static void SpawnPet(ActionUnit unit, string key)
    {
        try
        {
            var pet = Extension.UnitSpawnPet(key);
            var follow = pet.GetComponent<PetMove>() ?? pet.AddComponent<PetMove>();
            follow.SetTarget(unit.Transform);
            unit.Pet = pet;
        }
        catch (Exception e) when (e is MissingContentException or AssetLoadException or FormatException or ArgumentException)
        {
            // Only these content and format errors are logged, leaving the unit without its
            // companion; other exceptions leave Spawn.
            Log.Error($"Unit {unit.ID}: companion '{key}' not shown: {e.Message}");
        }
    }
}
