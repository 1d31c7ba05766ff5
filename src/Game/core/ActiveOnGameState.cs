using Tumbletrail.Engine;
using static Tumbletrail.Game.GameManager;

namespace Tumbletrail.Game;

/// <summary>Shows its object only in one state, or in every state but one.</summary>
public sealed class ActiveOnGameState : Behaviour
{
    /// <summary>The state watched for (set in the scene).</summary>
    public GAMESTATE _selectedState;

    /// <summary>False: visible only in the selected state. True: visible in every state except it.</summary>
    public bool _isDeactivateOnState;

    protected override void Start() => onGameStateChange(onStateChanged).AddTo(this);

    private void onStateChanged(GAMESTATE state) => GameObject.SetActive((state == _selectedState) != _isDeactivateOnState);
}
