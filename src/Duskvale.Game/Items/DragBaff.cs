using System.Text;
using Duskvale.Engine;
using Duskvale.Engine.UI;
using Duskvale.Game.Content;
using Duskvale.Game.Hero;
using Duskvale.Game.UI;

namespace Duskvale.Game.Items;

/// <summary>One buff cell: holding a finger on it shows the buff's details, and the world ignores that finger meanwhile.</summary>
public sealed class DragBaff : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler, ITooltipSource
{
    public Baff? baff;

    public PanelBaff? panel;

    // The text changes with each minute the buff runs down.
    public int TooltipVersion => baff is { IsDestroyed: false } b && (panel ?? PanelBaff.inc) is { } p
        ? HashCode.Combine(b, (long)(p.Remaining(b) / 60), Extension.Language)
        : 0;

    /// <summary>The buff's name, what it does and the minutes left, as holding the cell shows them.</summary>
    public bool WriteTooltip(StringBuilder text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (baff is not { IsDestroyed: false } b)
        {
            return false;
        }

        text.Append("<color=#FFD36B>").Append(Text.EscapeMarkup(b.Name)).Append("</color>");
        if (b.desc.Length > 0)
        {
            text.Append('\n').Append(b.desc);
        }

        if ((panel ?? PanelBaff.inc) is { } p)
        {
            text.Append('\n').Append((long)(p.Remaining(b) / 60)).Append(PanelBaff.Minutes);
        }

        return true;
    }

    public void OnPointerDown(PointerEventData eventData) => Press();

    public void OnDrag(PointerEventData eventData) => Press();

    public void OnPointerUp(PointerEventData eventData) => Release();

    public void Press()
    {
        ControllerPlayer.ControllRayCast = false;
        BattleComponent.StartEndAttack = true;
        if (baff is { IsDestroyed: false } b && (panel ?? PanelBaff.inc) is { } p && GetComponent<RectTransform>() is { } cell)
        {
            p.CheckBaff(b, cell);
        }
    }

    public void Release()
    {
        ControllerPlayer.ControllRayCast = true;
        BattleComponent.StartEndAttack = false;
        (panel ?? PanelBaff.inc)?.ClsoeBaff();
    }
}
