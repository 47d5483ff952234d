using System.Numerics;
using Duskvale.Engine;
using Duskvale.Engine.Animation;
using Duskvale.Engine.UI;

namespace Duskvale.Game.Social;

/// <summary>
/// Fades and slides a notice box along its "Output" animation: in over <see cref="FadeIn"/> seconds, held,
/// out over the last <see cref="FadeOut"/> seconds. The animation itself ends the notice.
/// </summary>
public sealed class NotificationMotion : Component
{
    /// <summary>Seconds of the fade and slide in.</summary>
    public float FadeIn = 0.3f;

    /// <summary>Seconds of the fade out before the animation ends.</summary>
    public float FadeOut = 0.5f;

    /// <summary>Distance in canvas units the box rises while it appears.</summary>
    public float Slide = 24f;

    private readonly List<Graphic> _graphics = [];
    private readonly List<float> _alphas = [];
    private Animator? _animator;
    private RectTransform? _rect;
    private Vector2 _home;

    public override void Awake()
    {
        _animator = GameObject.GetComponent<Animator>();
        _rect = Transform as RectTransform;
        _home = _rect?.AnchoredPosition ?? Vector2.Zero;
        GameObject.GetComponentsInChildren(_graphics, includeInactive: true);
        foreach (var g in _graphics)
        {
            _alphas.Add(g.Color.A);
        }

        Apply(0f);
    }

    public override void LateUpdate()
    {
        if (_animator is null)
        {
            return;
        }

        var info = _animator.GetCurrentStateInfo();
        if (info.Name != MessageNotification.OutputState)
        {
            return;
        }

        var length = info.Length;
        var t = info.NormalizedTime * length;
        var fadeIn = FadeIn > 0f ? Math.Clamp(t / FadeIn, 0f, 1f) : 1f;
        var fadeOut = FadeOut > 0f ? Math.Clamp((length - t) / FadeOut, 0f, 1f) : 1f;
        Apply(Math.Min(fadeIn, fadeOut), fadeIn);
    }

    private void Apply(float alpha, float arrived = 0f)
    {
        for (var i = 0; i < _graphics.Count; i++)
        {
            var g = _graphics[i];
            g.Color = g.Color.WithAlpha(_alphas[i] * alpha);
        }

        if (_rect is not null)
        {
            // Ease out: fast at first, settling at its place.
            var rest = 1f - arrived;
            _rect.AnchoredPosition = _home - new Vector2(0f, Slide * rest * rest);
        }
    }
}
