using Tumbletrail.Engine;

namespace Tumbletrail.Game;

/// <summary>One entry of the file-name list: a click puts its name into the editor's file-name field.</summary>
public sealed class SelectFileName : Behaviour
{
    public InstantiateDomino? _instantiator;

    protected override void Awake() => _instantiator ??= GameObject.FindObjectOfType<InstantiateDomino>();

    protected override void Start() => GetComponent<Button>()?.OnClick.AddListener(onClick);

    public void onClick()
    {
        Text? label = GetComponentInChildren<Text>(true);
        if (_instantiator != null && label != null) _instantiator.fileName = label.Value;
    }
}
