using GameDatabase;
using Tumbletrail.Engine;

namespace Tumbletrail.Game;

/// <summary>
/// Base of every object a stage can hold. Objects come from their kind's pool and live on across stages, so each one
/// puts itself back into its starting state in <see cref="initialize"/> and in its enable and disable hooks.
/// </summary>
public abstract class ObjectBase : Behaviour
{
    /// <summary>The object's kind, set on its template.</summary>
    public OBJ_TYPE type;

    /// <summary>Puts the object into its starting state for a new stage; called once it has been placed.</summary>
    public virtual void initialize() { }
}
