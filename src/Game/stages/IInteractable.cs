namespace Tumbletrail.Game;

/// <summary>Stage objects that react when the chain (a falling domino or a reached goal) reaches them.</summary>
public interface IInteractable
{
    void interact();
}
