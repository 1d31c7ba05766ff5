using Tumbletrail.Engine;

namespace Tumbletrail.Game;

/// <summary>Keeps its label in the current language: a text of the table, optionally a format filled with one value.</summary>
public sealed class LocalizedText : Behaviour
{
    public string key = "";
    private Text? _label;
    private readonly Action<string> _onChanged;

    public LocalizedText() => _onChanged = _ => apply();

    // Hidden screens follow a switch too, so nothing shows the old language for a frame when they come up.
    protected override void Awake()
    {
        _label = GetComponent<Text>();
        Language.changed += _onChanged;
    }

    protected override void OnEnable() => apply();

    protected override void OnDestroy() => Language.changed -= _onChanged;

    public void apply()
    {
        if (_label != null && key.Length > 0) _label.Value = Texts.get(key);
    }
}
