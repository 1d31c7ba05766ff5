namespace Tumbletrail.Engine;

/// <summary>What a runtime clears when it is disposed.</summary>
public interface IRuntimeLocal
{
    void Release(EngineRuntime runtime);
}
