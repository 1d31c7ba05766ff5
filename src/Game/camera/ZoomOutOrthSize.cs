namespace Tumbletrail.Game;

/// <summary>A trigger that only spends itself.</summary>
public sealed class ZoomOutOrthSize : ZoomOutTrigger
{
}
