using System.Globalization;
using System.Numerics;
using Duskvale.Engine;
using Duskvale.Engine.Logging;
using Duskvale.Engine.Rendering;
using Duskvale.Engine.Timing;
using Duskvale.Engine.UI;
using Duskvale.Game.Content;
using Duskvale.Game.Items;
using Duskvale.Game.Net;
using Duskvale.Game.Social;

namespace Duskvale.Game.Shops;

/// <summary>
/// The improvement altar: a piece of equipment, a stone and optionally a luck scroll. It shows the chance,
/// sends the attempt, runs the cells together while runes scatter, and applies the server's outcome to the
/// piece and materials the attempt named (remembered when it was sent).
/// </summary>
public sealed class PanelImprovement : Component
{
    public const int MaxLevel = 7;
    public const int MaterialsInRow = 4;
    private static readonly string[] LimitPair = ["достигнут лимит улучшений.", "improvement limit reached."];
    private static readonly string[] SuccessPair = ["<color=green>успешно!</color>", "<color=green>success!</color>"];
    private static readonly string[] FailurePair = ["<color=red>провал!</color>", "<color=red>failure!</color>"];
    private static readonly string[] ChancePair = ["шанс: ", "chance: "];

    private static PanelImprovement? _instance;
    private static int _instanceGeneration;

    public GameObject? Panel;
    public Item? ItImprovement;
    public Item? ItGrindston;
    public Item? ItScroll;

    /// <summary>0: the piece, 1: the stone, 2: the scroll.</summary>
    public ItemCell?[] Calls = new ItemCell?[3];

    /// <summary>Empty-cell pictures of the stone and scroll cells.</summary>
    public Sprite?[] CallsSprite = new Sprite?[2];

    public List<GameObject> IntsList = [];
    public GameObject? CallMaterial;
    public Transform? CanvasMaterial;
    public Text? TextChance;
    public Text? Result;
    public int B_Result;
    public bool Play;
    public float speed;
    public double TimeSpawn;
    public List<Sprite?> Runes = [];
    public GameObject? InstatiateRun;
    public Transform? RunesParent;
    public Vector2 Min;
    public Vector2 Max;
    public Vector2 PosCenter;
    public ItemCell? CellEnd;
    public GameObject? StartImp;
    public Button? BTN_StartUP;
    public Button? CloseButton;

    private readonly Vector2[] _defPos = new Vector2[3];
    private readonly float[] _scroll = new float[2];
    private bool _havePositions;

    // The attempt waiting for its outcome, as it was sent.
    private (Item Piece, Item Stone, Item? Scroll)? _attempt;

    /// <summary>The altar, once it has woken.</summary>
    public static PanelImprovement? instance
    {
        get => _instanceGeneration == EngineRuntime.Generation && _instance is { IsDestroyed: false } ? _instance : null;
        private set
        {
            _instance = value;
            _instanceGeneration = EngineRuntime.Generation;
        }
    }

    /// <summary>The chance shown for a piece at <paramref name="level"/> with a scroll of <paramref name="bonus"/>: 100 + bonus − trunc(6.5 × level).</summary>
    public static int Chance(int level, int bonus) => 100 + bonus - (int)((level * 5.5) + level);

    /// <summary>One step of at most <paramref name="step"/> towards <paramref name="target"/>, ending exactly on it.</summary>
    public static Vector2 StepTowards(Vector2 from, Vector2 target, float step)
    {
        var delta = target - from;
        var length = delta.Length();
        return length <= step || length < 1e-5f ? target : from + (delta / length * step);
    }

    public override void Awake()
    {
        instance = this;
        Client.instance?.Register("Result_Improvement", static (string[] f) => instance?.IncomingData(f));
        Inventory.ImprovementOpened += OnOpened;
        BTN_StartUP?.OnClick.AddListener(OnClickImprovement);
        CloseButton?.OnClick.AddListener(Close);
        CallMaterial?.SetActive(false);
        InstatiateRun?.SetActive(false);
        Panel?.SetActive(false);
    }

    public override void OnDestroy() => Inventory.ImprovementOpened -= OnOpened;

    /// <summary>Opens the altar for a piece.</summary>
    public void Open(Item it)
    {
        ArgumentNullException.ThrowIfNull(it);
        if (_attempt is not null)
        {
            return;
        }

        Inventory.instance?.Close();
        BTN_StartUP?.GameObject.SetActive(true);
        StartImp?.SetActive(false);
        Panel?.SetActive(true);
        Result?.Value = string.Empty;
        ItImprovement = it;
        ItGrindston = null;
        ItScroll = null;
        TextChance?.Value = GetChance();
        if (Calls[0] is { } piece)
        {
            Extension.LoadCall(piece, it, 0);
        }

        ClearMaterialCells();
        CellEnd?.GameObject.SetActive(false);
        LoadMaterials();
        for (int i = 0; i < Calls.Length; i++)
        {
            if (Calls[i]?.Transform is RectTransform rect)
            {
                if (!_havePositions)
                {
                    _defPos[i] = rect.AnchoredPosition;
                }

                rect.AnchoredPosition = _defPos[i];
                rect.GameObject.SetActive(true);
            }
        }

        _havePositions = true;
    }

    /// <summary>A tap on a material: a scroll (value above 0) or the stone; a later tap replaces the earlier one.</summary>
    public void OnClickGrindston(Item o)
    {
        ArgumentNullException.ThrowIfNull(o);
        if (Play || o.Grindstone is not { } part)
        {
            return;
        }

        if (part.Value != 0)
        {
            ItScroll = o;
            if (Calls[2] is { } cell)
            {
                Extension.LoadCall(cell, o, 0);
            }

            TextChance?.Value = GetChance();
        }
        else
        {
            ItGrindston = o;
            if (Calls[1] is { } cell)
            {
                Extension.LoadCall(cell, o, 0);
            }
        }
    }

    /// <summary>The start button.</summary>
    public void OnClickImprovement()
    {
        if (ItGrindston is not { IsDestroyed: false } stone || Play || ItImprovement is not { IsDestroyed: false } piece || Client.instance is not { } client)
        {
            return;
        }

        if ((piece.StatsItem?.Improvement.GetValue() ?? 0) > MaxLevel - 1)
        {
            MessageNotification.Post(Extension.InLanguage(LimitPair), "#FFFFFF");
            return;
        }

        Play = true;
        B_Result = 0;
        speed = Math.Max(0.1f * Extension.Size, 1f);
        TimeSpawn = Time.UnscaledTime;
        var scroll = ItScroll is { IsDestroyed: false } s ? s : null;
        _attempt = (piece, stone, scroll);
        var list = new List<Item> { piece, stone };
        if (scroll is not null)
        {
            list.Add(scroll);
        }

        client.Send(Inventory.ConvertItemToSend(list), "GetResult_Improvement");
        ClearMaterialList();
        StartImp?.SetActive(true);
        BTN_StartUP?.GameObject.SetActive(false);
    }

    /// <summary>The chance as shown: the number and "%".</summary>
    public string GetChance()
    {
        int level = ItImprovement?.StatsItem?.Improvement.GetValue() ?? 0;
        int bonus = ItScroll?.Grindstone?.Value ?? 0;
        return Extension.InLanguage(ChancePair) + Chance(level, bonus).ToString(CultureInfo.InvariantCulture) + "%";
    }

    public override void Update()
    {
        if (!Play)
        {
            return;
        }

        if (Time.UnscaledTime >= TimeSpawn && InstatiateRun is not null && RunesParent is not null && Runes.Count > 1)
        {
            var rune = Instantiate(InstatiateRun, RunesParent);
            rune.SetActive(true);
            var target = new Vector2(Min.X + (Random.Shared.NextSingle() * (Max.X - Min.X)), Min.Y + (Random.Shared.NextSingle() * (Max.Y - Min.Y)));
            rune.GetComponent<RandomFlyObject>()?.Launch(Runes[Random.Shared.Next(Runes.Count - 1)], PosCenter, target);
            TimeSpawn = Time.UnscaledTime + 0.7 + (Random.Shared.NextDouble() * 0.8);
        }

        bool together = true;
        foreach (var cell in Calls)
        {
            if (cell?.Transform is RectTransform rect && cell.GameObject.ActiveSelf)
            {
                rect.AnchoredPosition = StepTowards(rect.AnchoredPosition, PosCenter, speed);
                together &= Vector2.DistanceSquared(rect.AnchoredPosition, PosCenter) < 1e-10f;
            }
        }

        if (together && B_Result != 0)
        {
            End();
        }
    }

    /// <summary>"Result_Improvement": 1 success, any other non-zero value failure; 0 is not an outcome.</summary>
    public void IncomingData(string[] Data)
    {
        ArgumentNullException.ThrowIfNull(Data);
        if (Data.Length < 3 || !WireText.TryParseInt(Data[2], out int outcome) || outcome == 0 || _attempt is not { } attempt)
        {
            Log.Info("Result_Improvement: no outcome or no attempt waiting; ignored");
            return;
        }

        _attempt = null;
        B_Result = outcome;
        var piece = attempt.Piece;
        if (CellEnd is { } end && !piece.IsDestroyed)
        {
            Extension.LoadCall(end, piece, 0);
        }

        if (outcome == 1 && piece.StatsItem is { } stats)
        {
            stats.Improvement = new Hero.SecureInt(stats.Improvement.GetValue() + 1);
            piece.LoadImprovement();
            if (CellEnd is { } shown)
            {
                Extension.LoadCall(shown, piece, 0);
            }
        }
        else if (outcome != 1)
        {
            Inventory.RemoveItem(piece, 1);
        }

        Inventory.RemoveItem(attempt.Stone, 1);
        if (attempt.Scroll is { } scroll)
        {
            Inventory.RemoveItem(scroll, 1);
        }

        ItImprovement = null;
        ItGrindston = null;
        ItScroll = null;
    }

    /// <summary>Stops the animation and shows the outcome.</summary>
    public void End()
    {
        Play = false;
        if (Panel is { ActiveSelf: true })
        {
            foreach (var cell in Calls)
            {
                cell?.GameObject.SetActive(false);
            }

            CellEnd?.GameObject.SetActive(B_Result == 1);
            Result?.Value = Extension.InLanguage(B_Result == 1 ? SuccessPair : FailurePair);
            ClearMaterialCells();
            B_Result = 0;
        }

        ClearMaterialList();
        Inventory.instance?.RecreateInventory();
        StartImp?.SetActive(false);
    }

    public void Close()
    {
        // An attempt in flight keeps its subject; the outcome still applies when it comes.
        if (Play)
        {
            return;
        }

        End();
        Panel?.SetActive(false);
    }

    public void CloseFromPlayerUI()
    {
        if (Play)
        {
            return;
        }

        Panel?.SetActive(false);
        foreach (var cell in Calls)
        {
            cell?.GameObject.SetActive(false);
        }

        ClearMaterialCells();
        B_Result = 0;
        ClearMaterialList();
    }

    private void OnOpened(Item it)
    {
        if (instance == this)
        {
            Open(it);
        }
    }

    private void LoadMaterials()
    {
        ClearMaterialList();
        if (CallMaterial is null || CanvasMaterial is null)
        {
            return;
        }

        var materials = Inventory.ItemList.Where(i => !i.IsDestroyed && i.Grindstone is not null).ToList();
        Extension.CreatedInventory(materials.Count, MaterialsInRow, IntsList, CallMaterial, CanvasMaterial, _scroll, 0);
        for (int i = 0; i < materials.Count && i < IntsList.Count; i++)
        {
            var material = materials[i];
            if (IntsList[i].GetComponent<ItemCell>() is { } cell)
            {
                Extension.LoadCall(cell, material, 0);
            }

            var button = IntsList[i].GetComponent<Button>() ?? IntsList[i].AddComponent<Button>();
            button.OnClick.AddListener(() => OnClickGrindston(material));
        }
    }

    private void ClearMaterialCells()
    {
        if (Calls[0] is { } piece)
        {
            Extension.ClearCall(piece, null);
        }

        for (int i = 1; i < Calls.Length; i++)
        {
            if (Calls[i] is { } cell)
            {
                Extension.ClearCall(cell, i - 1 < CallsSprite.Length ? CallsSprite[i - 1] : null);
            }
        }
    }

    private void ClearMaterialList()
    {
        foreach (var cell in IntsList)
        {
            Destroy(cell);
        }

        IntsList.Clear();
    }
}
