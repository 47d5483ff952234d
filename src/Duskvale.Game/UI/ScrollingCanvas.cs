using System.Numerics;
using Duskvale.Engine;
using Duskvale.Engine.UI;
using Duskvale.Game.Content;

namespace Duskvale.Game.UI;

/// <summary>Keeps a scrolled grid's content between its top and bottom bounds.</summary>
public sealed class ScrollingCanvas : Component
{
    /// <summary>Parent of the cells.</summary>
    public Transform? Canvas;

    public RectTransform? ContentRect;

    /// <summary>0 the top bound, 1 the bottom bound of the content's anchored y.</summary>
    public float[] Scroll = [0f, 0f];

    /// <summary>The last accepted position.</summary>
    public float YPos;

    /// <summary>
    /// Builds the cells <paramref name="offSet"/> to <paramref name="count"/> − 1 from the template <paramref name="CallObject"/>
    /// under <see cref="Canvas"/>, <paramref name="MaxCallInLenght"/> to a row, into <paramref name="ObjectCall"/>, and works
    /// out <see cref="Scroll"/>. The content grows to hold every row, so a scroll area over it reaches the last one.
    /// </summary>
    public void LoadSettings(int count, int MaxCallInLenght, List<GameObject> ObjectCall, GameObject CallObject, int offSet)
    {
        ArgumentNullException.ThrowIfNull(ObjectCall);
        ArgumentNullException.ThrowIfNull(CallObject);
        var parent = Canvas ?? CallObject.Transform.Parent ?? throw new InvalidOperationException($"{GameObject.Name}: the cells have no parent");
        Extension.CreatedInventory(count, MaxCallInLenght, ObjectCall, CallObject, parent, Scroll, offSet);
        if (ContentRect != null && CallObject.Transform is RectTransform template && ObjectCall.Count > 0
            && ObjectCall[^1].Transform is RectTransform last)
        {
            // From the content's top to the last row's bottom edge, plus the template's own margin above the first row.
            var bottom = -last.AnchoredPosition.Y + template.SizeDelta.Y * (1f - template.Pivot.Y);
            var margin = -template.AnchoredPosition.Y - template.SizeDelta.Y * (1f - template.Pivot.Y);
            ContentRect.SizeDelta = new Vector2(ContentRect.SizeDelta.X, Math.Max(0f, bottom + Math.Max(0f, margin)));
        }

        YPos = ContentRect?.AnchoredPosition.Y ?? 0f;
    }

    public override void LateUpdate()
    {
        if (ContentRect == null || Scroll.Length < 2)
        {
            return;
        }

        var p = ContentRect.AnchoredPosition;
        if (p.Y < Scroll[0])
        {
            ContentRect.AnchoredPosition = new Vector2(p.X, Scroll[0]);
        }
        else if (p.Y > Scroll[1])
        {
            ContentRect.AnchoredPosition = new Vector2(p.X, YPos);
        }
        else
        {
            YPos = p.Y;
        }
    }
}
