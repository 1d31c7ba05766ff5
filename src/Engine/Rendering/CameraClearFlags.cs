namespace Tumbletrail.Engine;

/// <summary>What a camera clears its view to before drawing; named as engines commonly name it.</summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1711:Identifiers should not have incorrect suffix", Justification = "The usual engine name for this setting.")]
public enum CameraClearFlags { SolidColor, Nothing }
