using Duskvale.Engine;
using Duskvale.Engine.UI;
using Duskvale.Game.Content;

namespace Duskvale.Game.Market;

/// <summary>A category of the market's catalog (authored) or a clickable row; a click invokes <see cref="message"/> on the market.</summary>
public sealed class EmporiumCellSettings : Component
{
    public new Text? Name;

    /// <summary>Its children are item cells rather than sub-categories.</summary>
    public bool LoadOne = true;

    /// <summary>Its depth, 0 to 2.</summary>
    public int OpenCell;

    /// <summary>Its number at that depth.</summary>
    public int ID;

    /// <summary>The market operation a click invokes.</summary>
    public string message = "CheckCell";

    public string NameItem = string.Empty;

    /// <summary>The item keys listed under the category.</summary>
    public List<string> Objects = [];

    public Emporium? objectSend;

    public string[] LanguageName = new string[2];

    /// <summary>The click argument (a lot for lot rows).</summary>
    [NonSerialized]
    public object? parametrs;

    public override void Awake() => GetComponent<Button>()?.OnClick.AddListener(Click);

    public string DisplayName => LanguageName is { Length: 2 } ? Extension.InLanguage(LanguageName) : NameItem;

    public void Click()
    {
        if (objectSend is { IsDestroyed: false } market)
        {
            market.Invoke(message, this);
        }
    }
}
