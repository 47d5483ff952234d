using Duskvale.Engine;
using Duskvale.Engine.UI;

namespace Duskvale.Game.Skills;

/// <summary>One entry of the skill book: tapping it selects its skill.</summary>
public sealed class DragCheckSkill : Component, IPointerClickHandler
{
    public Skill? skill;

    public MeSkills? meSkills;

    /// <summary>The entry's icon and name.</summary>
    public Image? icon;

    public Text? title;

    public void OnPointerClick(PointerEventData eventData)
    {
        if (skill is { IsDestroyed: false } s)
        {
            (meSkills ?? MeSkills.instance)?.DragSkill(s);
        }
    }
}
