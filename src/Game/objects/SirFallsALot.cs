using System.Collections;
using System.Numerics;
using Tumbletrail.Engine;

namespace Tumbletrail.Game;

/// <summary>
/// A stacked pile that a pusher (the pusher layer) topples row by row: bodies are released from the smallest depth (z) to the
/// largest, three frames between rows, each thrown away from what knocked it so the pile tumbles on rather than
/// settling where it stood. It stays fallen until it is taken again for a new stage.
/// </summary>
public sealed class SirFallsALot : Behaviour, IComparer<Rigidbody>
{
    public const int PUSHER_LAYER = Layers.PUSHER;
    public const int FRAMES_BETWEEN_ROWS = 3;
    public const float SAME_ROW = 0.001f;
    /// <summary>How fast a released body is sent away from the pusher, along the floor.</summary>
    public const float TOPPLE_SPEED = 1.2f;

    private Collider? _collider;
    private bool _falling;
    private RestingPoses? _poses;
    private Vector3 _away;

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
        Vector3 away = Transform.Position - collision.Transform.Position;
        away.Y = 0f;
        _away = away.LengthSquared() > 1e-8f ? Vector3.Normalize(away) : Vector3.Zero;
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
            bodies[i].Velocity = _away * TOPPLE_SPEED;
            if (i >= 2 && MathF.Abs(bodies[i].Position.Z - bodies[i - 1].Position.Z) > SAME_ROW)
                for (int due = Time.FrameCount + FRAMES_BETWEEN_ROWS; Time.FrameCount < due;) yield return null;
        }
        yield return null;
    }
}
