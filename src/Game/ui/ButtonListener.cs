using Tumbletrail.Engine;

namespace Tumbletrail.Game;

/// <summary>Base of the screens' buttons: a click runs the button's own action first, then the click sound.</summary>
public abstract class ButtonListener : Behaviour
{
    private static readonly Action PlayClickSound = static () => GameAudio.play(SoundEvents.Button);

    protected Button? _button;

    public Button? button => _button;

    protected override void Awake() => _button = GetComponent<Button>();

    protected override void Start()
    {
        if (_button == null)
        {
            Debug.LogWarning($"{GetType().Name} on '{Name}' has no button beside it");
            return;
        }
        _button.OnClick.AddListener(onClick);
        _button.OnClick.AddListener(PlayClickSound);
    }

    protected abstract void onClick();

    /// <summary>The shared click sound, for buttons wired by hand.</summary>
    public static void playClickSound() => PlayClickSound();
}
