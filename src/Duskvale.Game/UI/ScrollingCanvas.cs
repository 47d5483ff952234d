using System.Numerics;
using Duskvale.Engine;
using Duskvale.Engine.UI;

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
