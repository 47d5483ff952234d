using Duskvale.Engine.UI;

namespace Duskvale.Engine.Rendering;

/// <summary>
/// Text placed in the world (names over heads, floating numbers). Markup is drawn when <see cref="RichText"/>
/// is on; labels showing what players typed keep it off so their text is shown as typed.
/// </summary>
public sealed class WorldLabel : Component, IRenderListMember
{
    public string Text = "";

    public bool RichText = true;

    public Color Color = Color.White;

    /// <summary>Font size in world units (the height of one line of text, roughly).</summary>
    public float FontSize = 0.3f;

    /// <summary>Where the object's position sits on the text block.</summary>
    public TextAnchor Alignment = TextAnchor.MiddleCenter;

    /// <summary>Wrap width in world units; 0 keeps each line whole.</summary>
    public float Width;

    public int SortingOrder;

    public static RenderList<WorldLabel> All { get; } = new();

    int IRenderListMember.ListIndex { get; set; } = -1;

    // The host's cached layout of the text; rebuilt when text or pixel size changes.
    internal object? HostCache;

    public override void OnEnable() => All.Add(this);

    public override void OnDisable() => All.Remove(this);

    public override void OnDestroy() => All.Remove(this);
}
