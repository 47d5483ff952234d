using System.Globalization;
using System.Numerics;
using Duskvale.Engine;
using Duskvale.Engine.Assets;
using Duskvale.Engine.Logging;
using Duskvale.Engine.Rendering;
using Duskvale.Engine.Timing;

namespace Duskvale.Game.Hero;

/// <summary>One floating number of a health change: drifts up and away, then goes.</summary>
public sealed class DamageOutput : Component
{
    /// <summary>The template used when the caller has none.</summary>
    public const string DefaultPrefab = "_mobs/DamageNumber";

    public const float Lifetime = 2f;

    /// <summary>World units per second of frame time.</summary>
    public const float DriftSpeed = 1f / 3f;

    public static readonly Color Heal = new(0f, 1f, 0f, 1f);
    public static readonly Color Hurt = new(1f, 0f, 0f, 1f);
    public static readonly Color Critical = new(1f, 0f, 1f, 1f);
    public static readonly Vector3 CriticalScale = new(0.0013f, 0.0013f, 1f);

    /// <summary>Declared by the template format; the shown value is in the text.</summary>
    public int Value;

    public WorldLabel? TMP;

    [NonSerialized]
    public Vector2 newPos;

    /// <summary>Sideways scatter of the drift; tests put in a seeded one.</summary>
    [NonSerialized]
    public Random random = Random.Shared;

    /// <summary>Makes a number from <paramref name="template"/> (or the default one) and shows it.</summary>
    public static DamageOutput? Spawn(GameObject? template, Vector2 pos, int value, bool crit)
    {
        if (template == null)
        {
            try
            {
                template = Resources.Load(DefaultPrefab);
            }
            catch (AssetLoadException e)
            {
                Log.Error(e.Message);
                return null;
            }

            if (template == null)
            {
                Log.Error($"No \"{DefaultPrefab}\" template for floating numbers");
                return null;
            }
        }

        var number = GameObject.Instantiate(template).GetComponent<DamageOutput>();
        if (number == null)
        {
            Log.Error($"Template \"{template.Name}\" has no floating number");
            return null;
        }

        number.Load(pos, value, crit);
        return number;
    }

    /// <summary>Shows <paramref name="value"/> at <paramref name="pos"/>: "+N" green for a gain, red or critical magenta otherwise.</summary>
    public void Load(Vector2 pos, int value, bool crit)
    {
        TMP ??= GetComponent<WorldLabel>() ?? GetComponentInChildren<WorldLabel>();
        if (TMP != null)
        {
            TMP.Text = value > 0 ? "+" + value.ToString(CultureInfo.InvariantCulture) : value.ToString(CultureInfo.InvariantCulture);
            TMP.Color = value > 0 ? Heal : crit ? Critical : Hurt;
        }

        if (value <= 0 && crit)
        {
            // Labels are drawn at their font size, not their scale: grow the text by the same ratio.
            float before = Transform.LocalScale.X;
            Transform.LocalScale = CriticalScale;
            if (TMP != null && before > 0f && float.IsFinite(before))
            {
                TMP.FontSize *= CriticalScale.X / before;
            }
        }

        Transform.Position = new Vector3(pos.X, pos.Y, 0f);
        Destroy(GameObject, Lifetime);
        newPos = new Vector2(pos.X + (float)(random.NextDouble() * 1.2 - 0.6), pos.Y + 2f);
    }

    public override void Update()
    {
        var p = Transform.Position;
        var from = new Vector2(p.X, p.Y);
        var step = newPos - from;
        float length = step.Length();
        float max = DriftSpeed * Time.DeltaTime;
        var next = length <= max ? newPos : from + step / length * max;
        Transform.Position = new Vector3(next.X, next.Y, 0f);
    }
}
