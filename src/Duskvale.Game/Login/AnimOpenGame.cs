using System.Numerics;
using Duskvale.Engine;
using Duskvale.Engine.Rendering;
using Duskvale.Engine.Timing;
using Duskvale.Engine.UI;

namespace Duskvale.Game.Login;

/// <summary>Fades the game title in while the login panel rises into place; removes itself when done.</summary>
public sealed class AnimOpenGame : Component
{
    private const float Rise = 40f;

    // The first frames of the game carry the start-up time; without a cap the fade would be over at once.
    private const float MaxStep = 1f / 20f;

    /// <summary>The title and the line under it.</summary>
    public Text?[] NameGame = [];

    /// <summary>The login panel, which rises from below as the title appears.</summary>
    public RectTransform? PanelAunteficate;

    private Vector2 _panelHome;

    public override void Start()
    {
        if (NameGame.Length < 2 || NameGame[0] is null || NameGame[1] is null)
        {
            Destroy(this);
            return;
        }

        var first = NameGame[0]!;
        first.Color = WithAlpha(first.Color, 0f);
        NameGame[1]!.Color = first.Color;
        if (PanelAunteficate != null)
        {
            _panelHome = PanelAunteficate.AnchoredPosition;
            PanelAunteficate.AnchoredPosition = _panelHome - new Vector2(0f, Rise);
        }
    }

    public override void Update()
    {
        var first = NameGame[0]!;
        var second = NameGame[1]!;
        var dt = MathF.Min(Time.DeltaTime, MaxStep);
        var a = first.Color.A + dt;
        first.Color = WithAlpha(first.Color, MathF.Min(a, 1f));
        if (a > 0.38f)
        {
            second.Color = WithAlpha(second.Color, MathF.Min(second.Color.A + (1.5f * dt), 1f));
        }

        if (PanelAunteficate != null)
        {
            var t = MathF.Min(a, 1f);
            var eased = 1f - ((1f - t) * (1f - t));
            PanelAunteficate.AnchoredPosition = _panelHome - new Vector2(0f, Rise * (1f - eased));
        }

        if (a >= 1f)
        {
            Destroy(this);
        }
    }

    private static Color WithAlpha(Color c, float a) => new(c.R, c.G, c.B, a);
}
