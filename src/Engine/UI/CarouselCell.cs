namespace Tumbletrail.Engine;

/// <summary>
/// One cell of a <see cref="CarouselView{TItem,TContext}"/>: told its item and, whenever the scroll moves, its place
/// across the visible range (0 at the leading edge, 1 at the trailing edge; the selected item sits at the view's offset).
/// </summary>
public abstract class CarouselCell<TItem, TContext> : Behaviour where TContext : class, new()
{
    /// <summary>The item index this cell shows.</summary>
    public int Index { get; internal set; } = -1;
    public TContext Context { get; internal set; } = null!;
    public float CurrentPosition { get; private set; }

    public RectTransform RectTransform => RectTransform.Of(GameObject);

    public abstract void UpdateContent(TItem item);

    /// <summary>Called with the cell's place across the visible range each time the scroll moves.</summary>
    public virtual void UpdatePosition(float position) { }

    internal void SetPosition(float position)
    {
        CurrentPosition = position;
        UpdatePosition(position);
    }
}
