using Duskvale.Engine.UI;

namespace Duskvale.Engine.Rendering;

/// <summary>
/// Text placed in the world (names over heads, floating numbers). Markup is drawn when <see cref="RichText"/>
/// is on; labels showing what players typed keep it off so their text is shown as typed.
/// </summary>
public sealed class WorldLabel : Component, IRenderListMember
{
    /// <summary>The text shown.</summary>
    public string Text = "";

    /// <summary>Whether markup in the text is applied; off for text from players.</summary>
    public bool RichText = true;

    /// <summary>The text's colour.</summary>
    public Color Color = Color.White;

    /// <summary>Font size in world units (the height of one line of text, roughly).</summary>
    public float FontSize = 0.3f;

    /// <summary>Where the object's position sits on the text block.</summary>
    public TextAnchor Alignment = TextAnchor.MiddleCenter;

    /// <summary>Wrap width in world units; 0 keeps each line whole.</summary>
    public float Width;

    /// <summary>Labels with a higher order draw over those with a lower one.</summary>
    public int SortingOrder;

    /// <summary>Every enabled label.</summary>
    public static RenderList<WorldLabel> All { get; } = new();

    int IRenderListMember.ListIndex { get; set; } = -1;

    // The host's cached layout of the text; rebuilt when text or pixel size changes.
    internal object? HostCache;

    /// <inheritdoc />
    public override void OnEnable() => All.Add(this);

    /// <inheritdoc />
    public override void OnDisable() => All.Remove(this);

    /// <inheritdoc />
    public override void OnDestroy() => All.Remove(this);
}
