using Tumbletrail.Engine;
using static Tumbletrail.Game.GameManager;

namespace Tumbletrail.Game;

/// <summary>Shows "关卡{0}" (or its English) with the loaded stage's number (one-based), refreshed on every state and language.</summary>
public sealed class StageLabelSetter : Behaviour
{
    public const string FORMAT = "关卡{0}";
    private Text? _label;
    private readonly Action<string> _relabel;

    public StageLabelSetter() => _relabel = _ => onState(GAMESTATE.LOADING);

    protected override void Awake()
    {
        _label = GetComponent<Text>();
        Language.changed += _relabel;
    }

    protected override void Start() => onGameStateChange(onState).AddTo(this);

    protected override void OnDestroy() => Language.changed -= _relabel;

    private void onState(GAMESTATE state)
    {
        if (_label != null) _label.Value = string.Format(System.Globalization.CultureInfo.InvariantCulture, Texts.get(Texts.STAGE_LABEL), shownStageNumber() + 1);
    }

    /// <summary>The loaded stage, or the stage about to load while the loader has none yet.</summary>
    internal static int shownStageNumber()
    {
        int loaded = StageLoader.instance?.stageNumber ?? -1;
        return loaded >= 0 ? loaded : currentStage;
    }
}
