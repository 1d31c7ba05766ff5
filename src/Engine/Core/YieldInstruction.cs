namespace Tumbletrail.Engine;

/// <summary>Base of the yield instructions a routine may return.</summary>
public abstract class YieldInstruction { }
