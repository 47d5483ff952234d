using Duskvale.Game.Content;

namespace Duskvale.Game.World;

/// <summary>An animation a unit plays: name and playback speed joined by the grave accent.</summary>
public sealed class PlayAnim
{
    /// <summary>Relayed playback speeds above this are clamped.</summary>
    public const float MaxSpeed = 10f;

    public string anim = string.Empty;
    public float speed = 1f;

    public PlayAnim()
    {
    }

    public PlayAnim(string anim, float speed)
    {
        this.anim = anim;
        this.speed = speed;
    }

    /// <summary>Reads a relayed record; a non-finite speed throws, the speed is clamped to 0..10.</summary>
    public static PlayAnim Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var f = text.Split('`');
        if (f.Length < 2)
        {
            throw new FormatException($"PlayAnim record '{text}' has {f.Length} fields, 2 expected");
        }

        return new PlayAnim(f[0], Math.Clamp(Moved.Finite(f[1]), 0f, MaxSpeed));
    }

    public override string ToString() => anim + "`" + Extension.GetFloatText(speed);
}
