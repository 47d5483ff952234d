using System.Globalization;
using System.Numerics;
using Duskvale.Content;
using Duskvale.Engine;
using Duskvale.Engine.Assets;
using Duskvale.Engine.Logging;
using Duskvale.Engine.Rendering;
using Duskvale.Engine.Timing;

namespace Duskvale.Game.Hero;

/// <summary>
/// One floating number of a health change: drifts up and away, then goes. A number made from a template is
/// kept hidden when its time is up and shown again by the next <see cref="Spawn"/> of that template, so a
/// fight with a hit every frame builds no objects.
/// </summary>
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

    /// <summary>Numbers starting this close together in space and time stack one row apart instead of on top of each other.</summary>
    public const float StackWindow = 0.4f;

    public const float StackDistance = 0.3f;

    /// <summary>World units between stacked numbers: a line of the template's text.</summary>
    public const float RowHeight = 0.18f;

    // The numbers on show, for stacking; kept as one list so a fight adds nothing per hit.
    private static readonly List<DamageOutput> Live = [];
    private static int _liveGeneration = -1;

    // Texts of the usual values, made once: a new string per hit would be garbage every frame of a fight.
    private const int CachedTexts = 1024;
    private static readonly string?[] Texts = new string?[2 * CachedTexts + 1];

    private static readonly Dictionary<GameObject, Stack<DamageOutput>> Free = [];
    private static int _freeGeneration = -1;
    private static GameObject? _defaultTemplate;
    private static ContentStore? _defaultStore;

    /// <summary>Declared by the template format; the shown value is in the text.</summary>
    public int Value;

    public WorldLabel? TMP;

    [NonSerialized]
    public Vector2 newPos;

    /// <summary>Sideways scatter of the drift; tests put in a seeded one.</summary>
    [NonSerialized]
    public Random random = Random.Shared;

    private GameObject? _template;
    private Vector2 _start;
    private float _age;
    private bool _hasBaseline;
    private Vector3 _baseScale;
    private float _baseFontSize;

    /// <summary>The row this number took above others that started with it (0 when alone).</summary>
    public int Row { get; private set; }

    /// <summary>Makes a number from <paramref name="template"/> (or the default one) and shows it.</summary>
    public static DamageOutput? Spawn(GameObject? template, Vector2 pos, int value, bool crit)
    {
        if (template == null && ReferenceEquals(_defaultStore, Resources.Store))
        {
            // Even a cached load checks its path and allocates; this runs on every hit.
            template = _defaultTemplate;
        }

        if (template == null)
        {
            try
            {
                template = Resources.Load(DefaultPrefab);
                _defaultTemplate = template;
                _defaultStore = Resources.Store;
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

        var number = Reuse(template);
        if (number == null)
        {
            number = GameObject.Instantiate(template).GetComponent<DamageOutput>();
            if (number == null)
            {
                Log.Error($"Template \"{template.Name}\" has no floating number");
                return null;
            }

            number._template = template;
        }

        number.Load(pos, value, crit);
        return number;
    }

    /// <summary>Shows <paramref name="value"/> at <paramref name="pos"/>: "+N" green for a gain, red or critical magenta otherwise.</summary>
    public void Load(Vector2 pos, int value, bool crit)
    {
        TMP ??= GetComponent<WorldLabel>() ?? GetComponentInChildren<WorldLabel>();
        if (!_hasBaseline)
        {
            _hasBaseline = true;
            _baseScale = Transform.LocalScale;
            _baseFontSize = TMP?.FontSize ?? 0f;
        }
        else
        {
            // A number shown again may have been a critical one.
            Transform.LocalScale = _baseScale;
            if (TMP != null)
            {
                TMP.FontSize = _baseFontSize;
            }
        }

        if (TMP != null)
        {
            TMP.Text = TextOf(value);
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

        _start = pos;
        pos.Y += StackRow(pos) * RowHeight;
        Transform.Position = new Vector3(pos.X, pos.Y, 0f);
        _age = 0f;
        newPos = new Vector2(pos.X + (float)(random.NextDouble() * 1.2 - 0.6), pos.Y + 2f);
        Live.Add(this);
    }

    public override void OnDestroy() => Live.Remove(this);

    // The first free row above the numbers that started near the same spot a moment ago.
    private int StackRow(Vector2 pos)
    {
        if (_liveGeneration != EngineRuntime.Generation)
        {
            Live.Clear();
            _liveGeneration = EngineRuntime.Generation;
        }

        Live.Remove(this);
        int row = 0;
        bool taken = true;
        while (taken)
        {
            taken = false;
            for (int i = 0; i < Live.Count; i++)
            {
                var other = Live[i];
                if (other._age < StackWindow && other.Row == row && Vector2.Distance(other._start, pos) < StackDistance)
                {
                    taken = true;
                    row++;
                    break;
                }
            }
        }

        Row = row;
        return row;
    }

    public override void Update()
    {
        _age += Time.DeltaTime;
        if (_age >= Lifetime)
        {
            Expire();
            return;
        }

        var p = Transform.Position;
        var from = new Vector2(p.X, p.Y);
        var step = newPos - from;
        float length = step.Length();
        float max = DriftSpeed * Time.DeltaTime;
        var next = length <= max ? newPos : from + step / length * max;
        Transform.Position = new Vector3(next.X, next.Y, 0f);
    }

    private static DamageOutput? Reuse(GameObject template)
    {
        if (_freeGeneration != EngineRuntime.Generation)
        {
            // The runtime was reset: the kept numbers belong to objects that are gone.
            Free.Clear();
            _freeGeneration = EngineRuntime.Generation;
        }

        if (!Free.TryGetValue(template, out var free))
        {
            return null;
        }

        while (free.TryPop(out var number))
        {
            // Numbers of an unloaded scene were destroyed with it.
            if (!number.GameObject.IsDestroyed)
            {
                number.GameObject.SetActive(true);
                return number;
            }
        }

        return null;
    }

    private static string TextOf(int value)
    {
        if (value < -CachedTexts || value > CachedTexts)
        {
            return Format(value);
        }

        return Texts[value + CachedTexts] ??= Format(value);
    }

    private static string Format(int value) =>
        value > 0 ? "+" + value.ToString(CultureInfo.InvariantCulture) : value.ToString(CultureInfo.InvariantCulture);

    private void Expire()
    {
        Live.Remove(this);
        if (_template == null || _freeGeneration != EngineRuntime.Generation)
        {
            Destroy(GameObject);
            return;
        }

        GameObject.SetActive(false);
        if (!Free.TryGetValue(_template, out var free))
        {
            free = new Stack<DamageOutput>();
            Free[_template] = free;
        }

        free.Push(this);
    }
}
