using System.Collections;
using Duskvale.Engine;
using Duskvale.Engine.Rendering;
using Duskvale.Engine.Routines;
using Duskvale.Engine.UI;

namespace Duskvale.Game.CutScenes;

/// <summary>
/// The dialogue box of the scenes: each line typed letter by letter on real time, a skip that shows every
/// remaining line whole, and the named step sent back when the last line has been read.
/// </summary>
public sealed class CutSceneMessage : Component
{
    /// <summary>Pause before each further character.</summary>
    public const float CharacterPause = 0.05f;

    /// <summary>Pause after "?", "!", "," or "." from the second character on.</summary>
    public const float MarkPause = 0.7f;

    /// <summary>A whole line stays this long.</summary>
    public const float LineHold = 2f;

    private static RuntimeInstance<CutSceneMessage> _inc;

    public GameObject? Panel;

    public Image? avatar;

    public Text? Message;

    public bool skip;

    /// <summary>Shows every remaining line of the dialogue whole; bound to the box's skip control.</summary>
    public Button? SkipButton;

    private Coroutine? _typing;

    /// <summary>The dialogue box of the game scene.</summary>
    public static CutSceneMessage? inc
    {
        get => _inc.Value;
        private set => _inc.Set(value);
    }

    /// <summary>A dialogue is being typed or read.</summary>
    public bool Busy => _typing != null;

    public override void Awake()
    {
        inc = this;
        SkipButton?.OnClick.AddListener(Skip);
        Panel?.SetActive(false);
    }

    public override void OnDestroy()
    {
        if (inc == this)
        {
            inc = null;
        }
    }

    public void StartDialoge(string msg, GameObject? obj, string callBack, Sprite? sp) => StartDialoge([msg], obj, callBack, sp);

    /// <summary>Types <paramref name="msg"/> line by line, then sends <paramref name="callBack"/> to <paramref name="obj"/>.</summary>
    public void StartDialoge(List<string> msg, GameObject? obj, string callBack, Sprite? sp)
    {
        ArgumentNullException.ThrowIfNull(msg);
        skip = false;
        Panel?.SetActive(true);
        if (avatar != null)
        {
            avatar.Sprite = sp;
            avatar.Enabled = sp != null;
        }

        if (_typing != null)
        {
            StopCoroutine(_typing);
        }

        _typing = StartCoroutine(Typing([.. msg], obj, callBack ?? string.Empty));
    }

    public void Skip() => skip = true;

    private IEnumerator Typing(List<string> lines, GameObject? obj, string callBack)
    {
        foreach (var line in lines)
        {
            for (var k = 0; k <= line.Length && !skip; k++)
            {
                Show(line[..k]);
                var mark = k >= 2 && line[k - 1] is '?' or '!' or ',' or '.';
                yield return new WaitForSecondsRealtime(mark ? MarkPause : CharacterPause);
            }

            Show(line);
            yield return new WaitForSecondsRealtime(LineHold);
        }

        Panel?.SetActive(false);
        Show(string.Empty);
        _typing = null;
        if (obj != null && callBack.Length > 0)
        {
            obj.SendMessage(callBack);
        }
    }

    private void Show(string text)
    {
        if (Message != null)
        {
            Message.Value = text;
        }
    }
}
