using GameDatabase;
using Tumbletrail.Engine;

namespace Tumbletrail.Game.Content;

/// <summary>How one kind is built: its model (with colliders and children) and the behaviour added to its root.</summary>
public readonly record struct KindSpec(OBJ_TYPE type, Action<GameObject> model, Func<GameObject, ObjectBase> behaviour);
