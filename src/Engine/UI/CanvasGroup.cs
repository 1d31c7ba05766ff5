namespace Tumbletrail.Engine;

/// <summary>Opacity and pointer settings for a whole subtree: alphas multiply down nested groups.</summary>
public sealed class CanvasGroup : Behaviour
{
    private float _alpha = 1;

    public float Alpha
    {
        get => _alpha;
        set => _alpha = float.IsFinite(value) ? Mathf.Clamp01(value) : _alpha;
    }

    /// <summary>When false, nothing in the subtree takes pointer hits (they fall through to what lies below).</summary>
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>When false, buttons, toggles and fields in the subtree ignore the pointer.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>When true, groups above this one have no effect on this subtree.</summary>
    public bool IgnoreParentGroups { get; set; }
}
