/*
 * Animates a waiting label by stepping through an array of messages in a coroutine. Awake hides
 * the enclosing root canvas and keeps it across scene loads; enabling restarts the cycle from
 * index zero, and disabling stops it.
 */
using System.Collections;
using Tumbletrail.Engine;

namespace Tumbletrail.Game;

/// <summary>A looping "LOADING" label for a waiting screen; the screen survives scene loads and stays hidden until something shows it.</summary>
public sealed class LoadingPanel : Behaviour
{
    public string[] _loadingMessages = ["LOADING", "LOADING.", "LOADING..", "LOADING...", "LOADING...."];
    private Text? _loadingLabel;
    private int _index;
    private Coroutine? _routine;
    private readonly WaitForSeconds _wfs = new(0.25f);

    public int index => _index;

    protected override void Awake()
    {
        _loadingLabel = GetComponent<Text>();
        // Takes the root canvas, so a label inside a nested canvas still hides and preserves the
        // whole screen.
        Canvas? screen = GetComponentInParent<Canvas>(true)?.RootCanvas;
        if (screen == null)
        {
            Debug.LogWarning("loading label is not inside a screen");
            return;
        }
        screen.GameObject.SetActive(false);
        GameObject.DontDestroyOnLoad(screen.GameObject);
    }

    protected override void OnEnable()
    {
        _index = 0;
        if (_routine != null) StopCoroutine(_routine);
        _routine = StartCoroutine(cycle());
    }

    protected override void OnDisable()
    {
        _index = 0;
        if (_routine != null) StopCoroutine(_routine);
        _routine = null;
    }

    private IEnumerator cycle()
    {
        yield return _wfs;
        while (true)
        {
            // Steps before writing, so the first text set, 0.25 s after enabling, is message 1,
            // "LOADING."; with five messages, index 5 wraps to message 0.
            _index++;
            if (_loadingLabel != null && _loadingMessages.Length > 0) _loadingLabel.Value = _loadingMessages[_index % _loadingMessages.Length];
            yield return _wfs;
        }
    }
}
