/*
 * Polls the drag counts on every Update and switches the ring on while current equals maximum, off
 * otherwise.
 */
using Tumbletrail.Engine;

namespace Tumbletrail.Game;

/// <summary>The start marker: shows its ring while no line has been drawn yet.</summary>
public sealed class StartObj : ObjectBase, IInteractable
{
    private ParticleSystem? _ringPS;
    public GameObject? _ring;

    protected override void Awake()
    {
        _ringPS = GetComponentInChildren<ParticleSystem>(true);
        _ring ??= _ringPS?.GameObject;
    }

    public GameObject? ring => _ring;

    public override void initialize() { }

    public void interact() { }

    protected override void Update()
    {
        bool show = DragPointsRecorder.CURRENT_DRAG_COUNT == DragPointsRecorder.MAX_DRAG_COUNT;
        // A ring that is this very object is left alone: deactivating it would stop Update, so
        // nothing here could show it again.
        if (_ring != null && _ring != GameObject && _ring.ActiveSelf != show) _ring.SetActive(show);
    }
}
