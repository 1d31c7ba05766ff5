using Tumbletrail.Engine;
using static Tumbletrail.Game.GameManager;

namespace Tumbletrail.Game;

/// <summary>Shows "关卡{0}" with the loaded stage's number (one-based), refreshed on every state.</summary>
public sealed class StageLabelSetter : Behaviour
{
    public const string FORMAT = "关卡{0}";
    private Text? _label;

    protected override void Awake() => _label = GetComponent<Text>();

    protected override void Start() => onGameStateChange(onState).AddTo(this);

    private void onState(GAMESTATE state)
    {
        if (_label != null) _label.Value = string.Format(System.Globalization.CultureInfo.InvariantCulture, FORMAT, shownStageNumber() + 1);
    }

    /// <summary>The loaded stage, or the stage about to load while the loader has none yet.</summary>
    internal static int shownStageNumber()
    {
        int loaded = StageLoader.instance?.stageNumber ?? -1;
        return loaded >= 0 ? loaded : currentStage;
    }
}
