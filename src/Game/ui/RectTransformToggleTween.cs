/*
 * Switches the element's object on or off at once, so tweened and instant calls act alike and
 * _duration and _initialDelay delay nothing.
 */
using Tumbletrail.Engine;

namespace Tumbletrail.Game;

/// <summary>An instant on/off switch; it never reports completion.</summary>
public sealed class RectTransformToggleTween : RectTransformTweenBase
{
    /// <summary>
    /// The active flag needs no cached end state.
    /// </summary>
    protected override void cacheOriginal() { }
    public override void showTween() => GameObject.SetActive(true);
    public override void showInstantly() => GameObject.SetActive(true);
    public override void hideTween() => GameObject.SetActive(false);
    public override void hideInstantly() => GameObject.SetActive(false);
}
