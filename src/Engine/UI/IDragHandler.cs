namespace Tumbletrail.Engine;

/// <summary>
/// Receives a finger that moved past <see cref="UiSystem.DragThreshold"/> after pressing on this element or anything
/// below it; a button pressed under it is released without a click.
/// </summary>
public interface IDragHandler
{
    void OnBeginDrag(PointerEventData e);
    void OnDrag(PointerEventData e);
    void OnEndDrag(PointerEventData e);
}
