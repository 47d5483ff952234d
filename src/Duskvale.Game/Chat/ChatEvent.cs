using System.Numerics;
using Duskvale.Engine;
using Duskvale.Engine.Timing;
using Duskvale.Engine.UI;

namespace Duskvale.Game.Chat;

/// <summary>
/// The chat's opening and closing animations: "OpenChat" slides the mini chat out to the left, "CloseChat"
/// is a short pause; each ends with the chat's end operation.
/// </summary>
public sealed class ChatEvent : Component
{
    public const string OpenState = "OpenChat";
    public const string CloseState = "CloseChat";

    /// <summary>Length of either animation, seconds.</summary>
    public float Duration = 0.15f;

    /// <summary>How far the mini chat slides while the chat opens, reference pixels.</summary>
    public float Slide = 80f;

    /// <summary>The label that slides.</summary>
    public RectTransform? Target;

    public Chat? chat;

    private string? _playing;
    private float _elapsed;
    private Vector2 _rest;

    public bool IsPlaying => _playing is not null;

    public void Play(string state)
    {
        if (_playing is not null)
        {
            Finish();
        }

        _playing = state;
        _elapsed = 0f;
        if (Target is not null)
        {
            _rest = Target.AnchoredPosition;
        }
    }

    public override void Update()
    {
        if (_playing is null)
        {
            return;
        }

        _elapsed += Time.UnscaledDeltaTime;
        if (_playing == OpenState && Target is not null)
        {
            float t = Math.Clamp(_elapsed / Math.Max(Duration, 1e-3f), 0f, 1f);
            Target.AnchoredPosition = _rest - new Vector2(Slide * t, 0f);
        }

        if (_elapsed >= Duration)
        {
            Finish();
        }
    }

    private void Finish()
    {
        var state = _playing;
        _playing = null;
        if (Target is not null)
        {
            Target.AnchoredPosition = _rest;
        }

        if (state == OpenState)
        {
            EndOpenChat();
        }
        else if (state == CloseState)
        {
            EndCloseChat();
        }
    }

    public void EndOpenChat() => chat?.EndOpenChat();

    public void EndCloseChat() => chat?.EndCloseChat();
}
