using System.Collections;
using System.Numerics;
using Tumbletrail.Engine;

namespace Tumbletrail.Game;

/// <summary>
/// A goal flag. Counts itself in when placed and out when the chain reaches it; the last one reached sets
/// <c>CLEARED</c> after 1.5 s of game time. Reaching it also reaches the goals and props on the wake-all layer close by.
/// </summary>
public sealed class EndObj : ObjectBase, IInteractable
{
    public const int INTERACT_LAYER = Layers.WAKE_ALL;
    public const float INTERACT_RADIUS = 0.25f;
    public const float CLEAR_DELAY = 1.5f;

    /// <summary>Goals placed in the current stage and not yet reached.</summary>
    public static int endObjCount;

    public Transform? _flagTransform;
    public ParticleSystem[] _particleSystems = [];
    public GameObject? _fx;
    private bool _hasActivated;
    private Tweener _flagPunch;
    private readonly Collider[] _found = new Collider[5];

    public bool hasActivated => _hasActivated;

    protected override void Awake()
    {
        // Templates may leave the parts to be found by name.
        _flagTransform ??= findChild("Flag");
        _fx ??= findChild("FX")?.GameObject;
        // The bursts are the particle systems outside the waiting effect.
        if (_particleSystems.Length == 0)
            _particleSystems = GetComponentsInChildren<ParticleSystem>(true)
                .Where(ps => _fx == null || !ps.Transform.IsChildOf(_fx.Transform)).ToArray();
    }

    private Transform? findChild(string name)
    {
        foreach (Transform t in GetComponentsInChildren<Transform>(true))
            if (t.GameObject.Name == name) return t;
        return null;
    }

    public override void initialize()
    {
        endObjCount++;
        _fx?.SetActive(true);
        _hasActivated = false;
        for (int i = 0; i < _particleSystems.Length; i++) _particleSystems[i].Stop();
        if (_flagTransform != null)
        {
            _flagTransform.KillTweens();
            _flagTransform.Rotation = Quaternion.Identity;
        }
    }

    public void interact()
    {
        if (_hasActivated) return;
        _hasActivated = true;
        _fx?.SetActive(false);
        endObjCount--;

        // The shared buffer may be refilled by a goal reached from here, so work through a copy.
        int n = Physics.OverlapSphereNonAlloc(Transform.Position, INTERACT_RADIUS, DominoHitDetection.INTERACTABLES, 1 << INTERACT_LAYER);
        Array.Copy(DominoHitDetection.INTERACTABLES, _found, n);
        for (int i = 0; i < n; i++)
        {
            Collider c = _found[i];
            _found[i] = null!;
            if (c != null && !c.IsDestroyed) c.GetComponent<IInteractable>()?.interact();
        }

        if (endObjCount <= 0)
        {
            StopAllCoroutines();
            StartCoroutine(clearRoutine());
        }
        for (int i = 0; i < _particleSystems.Length; i++) _particleSystems[i].Emit(Rng.Range(8, 15));
        if (_flagTransform != null)
        {
            _flagPunch.Kill();
            _flagPunch = _flagTransform.PunchRotation(new Vector3(8f * Rng.Range(0.5f, 1f), 0f, 8f * Rng.Range(0.5f, 1f)), 1f, 6, 1f)
                .SetEase(Ease.InCubic);
        }
    }

    private static IEnumerator clearRoutine()
    {
        yield return new WaitForSeconds(CLEAR_DELAY);
        // A stage that has already failed stays failed: a flag reached late (a slow ball) must not turn the failed
        // screen into a cleared one.
        if (GameManager.instance?.gameState.Value == GameManager.GAMESTATE.FAILED) yield break;
        GameManager.setGameState(GameManager.GAMESTATE.CLEARED);
    }

    protected override void OnDisable() => _hasActivated = false;
}
