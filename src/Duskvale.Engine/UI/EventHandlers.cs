namespace Duskvale.Engine.UI;

// Pointer callbacks a component receives when the pointer acts on its object or one of its children.
/// <summary>Receives a pointer going down on the object.</summary>
public interface IPointerDownHandler
{
    /// <summary>Called when a pointer goes down on the object.</summary>
    void OnPointerDown(PointerEventData eventData);
}

/// <summary>Receives a pointer going up after it went down on the object.</summary>
public interface IPointerUpHandler
{
    /// <summary>Called when a pointer that went down on the object goes up.</summary>
    void OnPointerUp(PointerEventData eventData);
}

/// <summary>Receives clicks: down and up on the same object without a drag.</summary>
public interface IPointerClickHandler
{
    /// <summary>Called when the object is clicked.</summary>
    void OnPointerClick(PointerEventData eventData);
}

/// <summary>Receives a pointer entering the object.</summary>
public interface IPointerEnterHandler
{
    /// <summary>Called when a pointer enters the object.</summary>
    void OnPointerEnter(PointerEventData eventData);
}

/// <summary>Receives a pointer leaving the object.</summary>
public interface IPointerExitHandler
{
    /// <summary>Called when a pointer leaves the object.</summary>
    void OnPointerExit(PointerEventData eventData);
}

/// <summary>Called on press for the object that would be dragged, before any drag starts.</summary>
public interface IInitializePotentialDragHandler
{
    /// <summary>Called when a pointer goes down on the object, before any drag starts.</summary>
    void OnInitializePotentialDrag(PointerEventData eventData);
}

/// <summary>Receives the start of a drag.</summary>
public interface IBeginDragHandler
{
    /// <summary>Called when a drag starts on the object.</summary>
    void OnBeginDrag(PointerEventData eventData);
}

/// <summary>Receives drag movement.</summary>
public interface IDragHandler
{
    /// <summary>Called each time a dragged pointer moves.</summary>
    void OnDrag(PointerEventData eventData);
}

/// <summary>Receives the end of a drag.</summary>
public interface IEndDragHandler
{
    /// <summary>Called when the dragged pointer goes up.</summary>
    void OnEndDrag(PointerEventData eventData);
}

/// <summary>Receives the mouse wheel over the object.</summary>
public interface IScrollHandler
{
    /// <summary>Called when the wheel turns over the object.</summary>
    void OnScroll(PointerEventData eventData);
}

/// <summary>Receives a click of the right (or middle) mouse button: down and up on the same object.</summary>
public interface IPointerSecondaryClickHandler
{
    /// <summary>Called when the object is clicked with a button other than the left one; the button is in the data.</summary>
    void OnPointerSecondaryClick(PointerEventData eventData);
}
