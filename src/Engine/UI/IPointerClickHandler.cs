namespace Tumbletrail.Engine;

/// <summary>Released over the same element that was pressed, without the press having turned into a drag.</summary>
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }
