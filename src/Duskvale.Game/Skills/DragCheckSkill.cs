using Duskvale.Engine;
using Duskvale.Engine.UI;
using Duskvale.Game.UI;

namespace Duskvale.Game.Skills;

/// <summary>
/// One entry of the skill book: tapping it selects its skill; dragging an active skill onto a slot of the skill
/// bar (or of the book's slot chooser, which opens for the drag) puts it there, as the chooser's buttons do.
/// </summary>
public sealed class DragCheckSkill : Component, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, ITooltipSource
{
    public Skill? skill;

    public MeSkills? meSkills;

    /// <summary>The entry's icon and name.</summary>
    public Image? icon;

    public Text? title;

    private bool _dragging;

    public int TooltipVersion => SkillTooltip.Version(skill);

    private MeSkills? Book => meSkills ?? MeSkills.instance;

    public bool WriteTooltip(System.Text.StringBuilder text) => SkillTooltip.Write(text, skill);

    public void OnPointerClick(PointerEventData eventData)
    {
        if (skill is { IsDestroyed: false } s)
        {
            Book?.DragSkill(s);
        }
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        _dragging = false;
        if (skill is not { IsDestroyed: false, IsAvtive: true } s || Book is not { } book)
        {
            return;
        }

        _dragging = true;
        book.DragSkill(s);
        book.OpenSlotChooser();
        Tooltip.instance?.DragPicture(s.sprite, eventData.Position);
    }

    public void OnDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (_dragging)
        {
            Tooltip.instance?.DragPicture(skill?.sprite, eventData.Position);
        }
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (!_dragging)
        {
            return;
        }

        _dragging = false;
        Tooltip.instance?.EndDragPicture();
        if (Book is not { } book || skill is not { IsDestroyed: false } s)
        {
            return;
        }

        var slot = book.SlotAt(eventData.PointerEnter);
        if (slot >= 0)
        {
            book.DragSkill(s);
            book.SelectCall(slot);
        }
        else
        {
            book.PanelSelectSkillInCall?.SetActive(false);
        }
    }

    public override void OnDisable()
    {
        if (_dragging)
        {
            _dragging = false;
            Tooltip.instance?.EndDragPicture();
        }
    }
}
