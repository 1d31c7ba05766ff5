namespace Tumbletrail.Engine;

public enum CameraClearFlags { SolidColor, Nothing }
