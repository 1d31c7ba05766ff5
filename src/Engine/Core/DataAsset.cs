namespace Tumbletrail.Engine;

/// <summary>Base of data assets that want a hook when they are first loaded.</summary>
public abstract class DataAsset
{
    internal void CallOnLoad() => OnLoad();

    protected virtual void OnLoad() { }
}
