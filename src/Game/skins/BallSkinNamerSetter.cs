using Tumbletrail.Engine;

namespace Tumbletrail.Game;

/// <summary>The selected skin's name.</summary>
public sealed class BallSkinNamerSetter : Behaviour
{
    public Text? _nameLabel;

    public void setName(BallData selectedBall)
    {
        if (_nameLabel != null) _nameLabel.Value = selectedBall.id;
    }
}
