/*
 * Receives the pointer's release; IPointerClickHandler also needs the same element and no drag.
 */
namespace Tumbletrail.Engine;

public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }
