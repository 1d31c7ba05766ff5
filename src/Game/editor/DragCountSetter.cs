/*
 * Both step methods clamp the count, and Update rewrites the label only when the count differs
 * from the one last shown.
 */
using System.Globalization;
using Tumbletrail.Engine;

namespace Tumbletrail.Game;

/// <summary>The stage's drag allowance, 0 to 5, with its label.</summary>
public sealed class DragCountSetter : Behaviour
{
    public const int MAX = 5;

    public Text? _text;
    public int dragCount = 1;
    /// <summary>
    /// Lies outside 0 to 5, so the first Update with a label writes it.
    /// </summary>
    private int _shown = int.MinValue;

    protected override void Update()
    {
        if (_text == null || _shown == dragCount) return;
        _shown = dragCount;
        _text.Value = string.Format(CultureInfo.InvariantCulture, "拖动: {0}    ", dragCount);
    }

    public void increaseDragCount() => dragCount = Math.Min(dragCount + 1, MAX);

    public void decreaseDragCount() => dragCount = Math.Max(dragCount - 1, 0);
}
