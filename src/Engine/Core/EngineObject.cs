namespace Tumbletrail.Engine;

public abstract class EngineObject : IDestroyable
{
    public bool IsDestroyed { get; internal set; }

    public abstract string Name { get; set; }

    /// <summary>Destroys at the end of the current frame (or after <paramref name="delay"/> seconds of game time).</summary>
    public static void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (obj == null || obj.IsDestroyed) return;
        EngineRuntime.Require().ScheduleDestroy(obj, delay);
    }

    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj == null || obj.IsDestroyed) return;
        switch (obj)
        {
            case GameObject go: go.DestroyNow(); break;
            case Component c: c.DestroyNow(); break;
        }
    }

    /// <summary>True for a live object: lets code write <c>if (obj)</c> as the game's scripts expect.</summary>
    public static implicit operator bool(EngineObject? o) => o is { IsDestroyed: false };

    public override string ToString() => Name;
}
