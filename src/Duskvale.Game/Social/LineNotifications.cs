using System.Numerics;
using Duskvale.Engine;
using Duskvale.Engine.UI;

namespace Duskvale.Game.Social;

/// <summary>The ticker line: its text runs from right to left across the line, then the line ends.</summary>
public sealed class LineNotifications : Component
{
    public const float Speed = 150f;
    public const float EndDelay = 1f;

    /// <summary>The text's layout box.</summary>
    public RectTransform? Text;

    /// <summary>The part that moves.</summary>
    public RectTransform? Move;

    /// <summary>The text's width.</summary>
    public float widht;

    private float _endIn = -1f;

    public override void Start()
    {
        if (Text is null || Move is null)
        {
            Engine.Logging.Log.Error($"LineNotifications on \"{GameObject.Name}\" has no text box or moving part; the line ends");
            End();
            return;
        }

        // A text longer than its box gets a box as long as itself, so it is whole while it passes.
        var label = Text.GameObject.GetComponent<Text>();
        var box = Text.Rect.Width;
        if (label is not null && label.PreferredWidth > box)
        {
            Text.SetSizeWithCurrentAnchors(0, label.PreferredWidth);
            box = Text.Rect.Width;
        }

        widht = box;
        Move.AnchoredPosition = new Vector2(widht, Move.AnchoredPosition.Y);
    }

    public override void Update()
    {
        if (Move is null)
        {
            return;
        }

        if (_endIn >= 0f)
        {
            _endIn -= Engine.Timing.Time.DeltaTime;
            if (_endIn < 0f)
            {
                End();
            }

            return;
        }

        var position = Move.AnchoredPosition;
        if (position.X > -widht)
        {
            Move.AnchoredPosition = new Vector2(position.X - (Speed * Engine.Timing.Time.DeltaTime), position.Y);
        }
        else
        {
            _endIn = EndDelay;
        }
    }

    // The queue moves on through the element's own end, as for the notice boxes.
    private void End()
    {
        _endIn = -1f;
        Enabled = false;
        (GameObject.GetComponent<DestroyNotification>() ?? GameObject.AddComponent<DestroyNotification>()).Destroy();
    }
}
