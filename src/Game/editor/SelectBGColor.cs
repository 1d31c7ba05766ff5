/*
 * Hands a clicked swatch's image colour and environment name to the scene's InstantiateDomino,
 * which is looked up on waking unless already assigned.
 */
using Tumbletrail.Engine;

namespace Tumbletrail.Game;

/// <summary>A background swatch: its image's colour and the environment it stands for.</summary>
public sealed class SelectBGColor : Behaviour
{
    public InstantiateDomino? _instantiateDomino;
    public string _environment = "Spring";

    protected override void Awake() => _instantiateDomino ??= GameObject.FindObjectOfType<InstantiateDomino>();

    protected override void Start() => GetComponent<Button>()?.OnClick.AddListener(onClick);

    public void onClick()
    {
        if (_instantiateDomino == null) return;
        Image? image = GetComponent<Image>();
        // A swatch without an image skips only the colour; the environment below is still set.
        if (image != null) _instantiateDomino.setBackgroundColor(image.Color);
        _instantiateDomino.environment = _environment;
    }
}
