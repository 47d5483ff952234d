using Duskvale.Engine;
using Duskvale.Engine.Rendering;
using Duskvale.Engine.Timing;
using Duskvale.Engine.UI;

namespace Duskvale.Game.World;

/// <summary>
/// The place-name banner of the player's interface: it fades in, holds and fades out on real time, then hides
/// itself. The name last shown is kept, so walking about inside one place names it once.
/// </summary>
public sealed class ShowNameLocUI : Component
{
    public const float FadeIn = 0.6f;
    public const float Hold = 2.2f;
    public const float FadeOut = 0.8f;

    private static RuntimeInstance<ShowNameLocUI> _instance;

    /// <summary>The banner.</summary>
    public GameObject? objectShow;

    /// <summary>Its label.</summary>
    public Text? NameLoc;

    /// <summary>The banner's picture, faded with the label.</summary>
    public Image? Back;

    /// <summary>The name last shown; empty until the first.</summary>
    public string NameLocations = string.Empty;

    private float _shown = -1f;
    private Color _textColour = Color.White;
    private Color _backColour = Color.White;

    public static ShowNameLocUI? instance
    {
        get => _instance.Value;
        private set => _instance.Set(value);
    }

    /// <summary>The banner is on the screen.</summary>
    public bool IsShowing => _shown >= 0f;

    public override void Awake()
    {
        instance = this;
        if (NameLoc != null)
        {
            _textColour = NameLoc.Color;
        }

        if (Back != null)
        {
            _backColour = Back.Color;
        }

        objectShow?.SetActive(false);
    }

    public override void OnDestroy() => _instance.Forget(this);

    /// <summary>Names <paramref name="loc"/> unless it was the last place named.</summary>
    public void Show(string loc) => Show(loc, loc);

    /// <summary>Names the place <paramref name="loc"/> with the text <paramref name="shown"/> unless it was the last place named.</summary>
    public void Show(string loc, string shown)
    {
        if (loc == NameLocations)
        {
            return;
        }

        NameLocations = loc;
        if (NameLoc != null)
        {
            NameLoc.Value = shown;
        }

        objectShow?.SetActive(true);
        _shown = 0f;
        Fade(0f);
    }

    /// <summary>The banner's animation ended: it hides.</summary>
    public void EndShow()
    {
        _shown = -1f;
        objectShow?.SetActive(false);
    }

    public override void Update()
    {
        if (_shown < 0f)
        {
            return;
        }

        _shown += Time.UnscaledDeltaTime;
        if (_shown >= FadeIn + Hold + FadeOut)
        {
            EndShow();
            return;
        }

        Fade(_shown < FadeIn ? _shown / FadeIn : _shown < FadeIn + Hold ? 1f : 1f - ((_shown - FadeIn - Hold) / FadeOut));
    }

    private void Fade(float alpha)
    {
        if (NameLoc != null)
        {
            NameLoc.Color = _textColour.WithAlpha(_textColour.A * alpha);
        }

        if (Back != null)
        {
            Back.Color = _backColour.WithAlpha(_backColour.A * alpha);
        }
    }
}
