/*
 * Test component that takes part in pointer, drag and scroll dispatch, so a test can read back
 * which object received which events, and in what order.
 */
using Duskvale.Engine.UI;

namespace Duskvale.Engine.Tests.UI;

/// <summary>Writes every pointer callback it gets as "name:event" into <see cref="Log"/>.</summary>
public sealed class PointerRecorder : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    /// <summary>
    /// Starts empty for each recorder; being settable, one list can be given to several recorders
    /// and then holds their events in call order.
    /// </summary>
    public List<string> Log { get; set; } = [];

    public void OnPointerDown(PointerEventData eventData) => Log.Add(Name + ":down");

    public void OnPointerUp(PointerEventData eventData) => Log.Add(Name + ":up");

    public void OnPointerClick(PointerEventData eventData) => Log.Add(Name + ":click");

    public void OnBeginDrag(PointerEventData eventData) => Log.Add(Name + ":begin");

    public void OnDrag(PointerEventData eventData) => Log.Add(Name + ":drag");

    public void OnEndDrag(PointerEventData eventData) => Log.Add(Name + ":end");

    public void OnScroll(PointerEventData eventData) => Log.Add(Name + ":scroll");
}
