namespace Tumbletrail.Engine.RaylibBackend;

/// <summary>
/// Something drawn after the 3D scene each frame (the UI tree, debug overlays), in ascending <see cref="Order"/>.
/// Added with <see cref="RaylibHost.AddOverlay"/>.
/// </summary>
public interface IOverlayDrawer
{
    int Order { get; }
    void Draw(Drawing2D g);
}
