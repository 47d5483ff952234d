/*
 * Derives the frame from unscaled time since enabling, not from a counter, so slow updates skip
 * frames and re-enabling restarts the cycle.
 */
using Duskvale.Engine;
using Duskvale.Engine.Rendering;
using Duskvale.Engine.Timing;
using Duskvale.Engine.UI;

namespace Duskvale.Game.Login;

/// <summary>Turns an interface picture through its frames in real time: the waiting indicator of the panels.</summary>
public sealed class WaitSpinner : Component
{
    public Sprite?[] Frames = [];

    public float FrameRate = 12f;

    private Image? _image;
    private double _started;

    public override void Awake() => _image = GetComponent<Image>();

    public override void OnEnable() => _started = Time.UnscaledTime;

    public override void Update()
    {
        // An empty array would make the modulo below divide by zero.
        if (_image == null || Frames.Length == 0 || FrameRate <= 0f)
        {
            return;
        }

        // With 8 frames at rate 12, 1.5 seconds give 18 % 8, frame 2.
        var frame = (int)((Time.UnscaledTime - _started) * FrameRate) % Frames.Length;
        var sprite = Frames[frame < 0 ? 0 : frame];
        // A null entry leaves the previous picture showing.
        if (sprite != null && _image.Sprite != sprite)
        {
            _image.Sprite = sprite;
        }
    }
}
