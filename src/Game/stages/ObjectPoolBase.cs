/*
 * Makes the instances for one kind's pool, which StageAssetManagement builds once per template;
 * its getProp catches the InvalidOperationException thrown here, logs it and returns null.
 */
using GameDatabase;
using Tumbletrail.Engine;

namespace Tumbletrail.Game;

/// <summary>The pool of one object kind: new instances are copies of the kind's template that survive scene loads.</summary>
public sealed class ObjectPoolBase : ObjectPool<ObjectBase>
{
    public readonly OBJ_TYPE type;
    public readonly Template prototype;

    public ObjectPoolBase(OBJ_TYPE type, Template prototype)
    {
        this.type = type;
        this.prototype = prototype ?? throw new ArgumentNullException(nameof(prototype));
    }

    protected override ObjectBase CreateInstance()
    {
        GameObject copy = prototype.Instantiate();
        ObjectBase? ob = copy.GetComponent<ObjectBase>();
        if (ob == null)
        {
            // Nothing else refers to the rejected copy, so each failed attempt would otherwise
            // leave one behind.
            EngineObject.DestroyImmediate(copy);
            throw new InvalidOperationException($"template '{prototype.Name}' of kind {type} has no ObjectBase component");
        }
        // The copy is still handed out, but returnProp picks the pool by the object's own type,
        // not this one.
        if (ob.type != type)
            Debug.LogError($"template '{prototype.Name}' carries kind {ob.type} but serves the pool of {type}");
        GameObject.DontDestroyOnLoad(copy);
        return ob;
    }
}
