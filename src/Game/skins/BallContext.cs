using Tumbletrail.Engine;

namespace Tumbletrail.Game;

/// <summary>Shared by the skin carousel and all its cells.</summary>
public sealed class BallContext
{
    /// <summary>The skin shown in the details; not necessarily the equipped one.</summary>
    public int selectedIndex = -1;
    /// <summary>Called by a cell when tapped, with its index.</summary>
    public Action<int>? onCellClicked;
    /// <summary>Called after a skin is equipped; every cell adds its own handler.</summary>
    public readonly UIEvent onSelected = new();
}
