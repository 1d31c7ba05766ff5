namespace Tumbletrail.Engine;

/// <summary>Anything whose lifetime the engine ends (objects, components); tweens and subscriptions check it.</summary>
public interface IDestroyable
{
    bool IsDestroyed { get; }
}
