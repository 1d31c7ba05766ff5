using Tumbletrail.Engine;

namespace Tumbletrail.Game;

/// <summary>The selected skin's name.</summary>
public sealed class BallSkinNamerSetter : Behaviour
{
    public Text? _nameLabel;
    private BallData? _shown;
    private readonly Action<string> _relabel;

    public BallSkinNamerSetter() => _relabel = _ => { if (_shown != null) setName(_shown); };

    protected override void Awake() => Language.changed += _relabel;

    protected override void OnDestroy() => Language.changed -= _relabel;

    /// <summary>The skin's id, which is also its Chinese name; in English the name the text table gives it, if any.</summary>
    public void setName(BallData selectedBall)
    {
        _shown = selectedBall;
        if (_nameLabel != null) _nameLabel.Value = Texts.skinName(selectedBall.id);
    }
}
