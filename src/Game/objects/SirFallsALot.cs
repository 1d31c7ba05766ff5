using System.Collections;
using Tumbletrail.Engine;

namespace Tumbletrail.Game;

/// <summary>
/// A stacked pile that a pusher (the pusher layer) topples row by row: bodies are released from the smallest depth (z) to the
/// largest, three frames between rows. It stays fallen until it is taken again for a new stage.
/// </summary>
public sealed class SirFallsALot : Behaviour, IComparer<Rigidbody>
{
    public const int PUSHER_LAYER = Layers.PUSHER;
    public const int FRAMES_BETWEEN_ROWS = 3;
    public const float SAME_ROW = 0.001f;

    private Collider? _collider;
    private bool _falling;
    private RestingPoses? _poses;

    public bool isFalling => _falling;

    protected override void Awake()
    {
        _collider = GetComponent<Collider>();
        _poses = new RestingPoses(this);
    }

    /// <summary>
    /// A pooled pile comes back standing: taken for a new stage it is whole again (the pile stays fallen only for the
    /// rest of the stage it fell in).
    /// </summary>
    protected override void OnEnable()
    {
        if (!_falling) return;
        StopAllCoroutines();
        _falling = false;
        if (_collider != null) _collider.Enabled = true;
        _poses?.restore();
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (_falling || collision.GameObject.Layer != PUSHER_LAYER) return;
        _falling = true;
        StartCoroutine(fall());
        if (_collider != null) _collider.Enabled = false;
    }

    /// <summary>Largest z first; never reports two bodies as equal.</summary>
    public int Compare(Rigidbody? a, Rigidbody? b) => a!.Position.Z > b!.Position.Z ? -1 : 1;

    // Counted on the frame counter: the fall starts inside a physics step, where a frame wait would end a frame early.
    private IEnumerator fall()
    {
        List<Rigidbody> bodies = [.. GetComponentsInChildren<Rigidbody>()];
        bodies.Sort(this);
        for (int i = bodies.Count - 1; i >= 0; i--)
        {
            bodies[i].IsKinematic = false;
            if (i >= 2 && MathF.Abs(bodies[i].Position.Z - bodies[i - 1].Position.Z) > SAME_ROW)
                for (int due = Time.FrameCount + FRAMES_BETWEEN_ROWS; Time.FrameCount < due;) yield return null;
        }
        yield return null;
    }
}
