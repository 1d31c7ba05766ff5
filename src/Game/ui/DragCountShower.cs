using System.Numerics;
using Tumbletrail.Engine;

namespace Tumbletrail.Game;

/// <summary>
/// "X {0}" with the drags left. Between the first spent drag and the last, the label's parent pulses between 0.75 and
/// 1.25 times its size.
/// </summary>
public sealed class DragCountShower : Behaviour
{
    public const string FORMAT = "X {0}";
    private Text? _text;
    private int _shown = int.MinValue;

    protected override void Awake() => _text = GetComponent<Text>();

    protected override void Update()
    {
        int count = DragPointsRecorder.CURRENT_DRAG_COUNT;
        if (_text != null && count != _shown)
        {
            _shown = count; // format only on a change: nothing is allocated in steady play
            _text.Value = string.Format(System.Globalization.CultureInfo.InvariantCulture, FORMAT, count);
        }
        Transform? parent = Transform.Parent;
        if (parent == null) return;
        parent.LocalScale = new Vector3(pulseScale(count, DragPointsRecorder.MAX_DRAG_COUNT, Time.TimeSinceLevelLoad));
    }

    /// <summary>1 before the first drag and after the last; otherwise 1 + 0.25 sin(5 t).</summary>
    public static float pulseScale(int current, int max, float t) =>
        current <= 0 || current == max ? 1f : 1f + 0.25f * MathF.Sin(5f * t);
}
