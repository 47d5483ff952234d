namespace Duskvale.Engine.UI;

/// <summary>A control that runs its click listeners when pressed and released on it.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    /// <summary>Listeners added by code; a copy of the button starts with none.</summary>
    public UIEvent OnClick { get; } = new();

    /// <inheritdoc />
    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left || !IsInteractable())
        {
            return;
        }

        OnClick.Invoke();
    }
}
