namespace Tumbletrail.Game;

/// <summary>Operations over a screen's list of tweened elements.</summary>
public static class RectTransformTweenBaseExtension
{
    /// <summary>The first element with the greatest duration; none if the list is empty or no duration is positive.</summary>
    public static RectTransformTweenBase? findSlowest(this List<RectTransformTweenBase> list)
    {
        RectTransformTweenBase? best = null;
        float bestDuration = 0f;
        for (int i = 0; i < list.Count; i++)
        {
            RectTransformTweenBase e = list[i];
            if (!e) continue;
            if (e.duration > bestDuration)
            {
                best = e;
                bestDuration = e.duration;
            }
        }
        return best;
    }

    /// <summary>Drops destroyed elements from the list, then animates every other one in.</summary>
    public static void showTween(this List<RectTransformTweenBase> list)
    {
        list.RemoveAll(static e => !e);
        for (int i = 0; i < list.Count; i++) list[i].showTween();
    }

    /// <summary>Drops destroyed elements from the list, then puts every other one in its hidden state.</summary>
    public static void hideInstantly(this List<RectTransformTweenBase> list)
    {
        list.RemoveAll(static e => !e);
        for (int i = 0; i < list.Count; i++) list[i].hideInstantly();
    }
}
