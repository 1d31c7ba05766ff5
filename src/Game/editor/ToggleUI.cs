using Tumbletrail.Engine;

namespace Tumbletrail.Game;

/// <summary>The back-quote key hides or shows the whole editor UI.</summary>
public sealed class ToggleUI : Behaviour
{
    public GameObject? _can;

    protected override void Update()
    {
        if (_can == null || EditorPopup.shortcutsQuiet || !Input.GetKeyDown(KeyCode.BackQuote)) return;
        _can.SetActive(!_can.ActiveSelf);
    }
}
