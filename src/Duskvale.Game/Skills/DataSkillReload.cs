using Duskvale.Engine;
using Duskvale.Engine.UI;

namespace Duskvale.Game.Skills;

/// <summary>One running reload on one bar slot.</summary>
public sealed class DataSkillReload
{
    /// <summary>The slot's overlay.</summary>
    public GameObject? Rel;

    /// <summary>The overlay's fill.</summary>
    public Image? Img;

    /// <summary>The countdown text.</summary>
    public Text? Time;

    /// <summary>Fill removed per second: 1 / the reload time.</summary>
    public float Minus;

    public Skill? skill;

    /// <summary>When the countdown ticks next.</summary>
    public DateTime TimeUpdate;

    public int Slot;
}
