/*
 * Receives a press, before release or movement decides between IPointerClickHandler and
 * IDragHandler.
 */
namespace Tumbletrail.Engine;

public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }
