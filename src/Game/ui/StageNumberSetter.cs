/*
 * Listens to game state changes and rewrites the Text beside it only on PLAY; in other states the
 * label keeps what it last showed.
 */
using Tumbletrail.Engine;
using static Tumbletrail.Game.GameManager;

namespace Tumbletrail.Game;

/// <summary>Shows the loaded stage's number plus an offset, set when play starts.</summary>
public sealed class StageNumberSetter : Behaviour
{
    /// <summary>
    /// Stage indexes count from zero: with 1, index 4 reads "5".
    /// </summary>
    public int _offset = 1;
    private Text? _label;

    protected override void Awake() => _label = GetComponent<Text>();

    protected override void Start() => onGameStateChange(onState).AddTo(this);

    private void onState(GAMESTATE state)
    {
        if (state == GAMESTATE.PLAY && _label != null)
            _label.Value = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}", StageLabelSetter.shownStageNumber() + _offset);
    }
}
