namespace Tumbletrail.Game;

/// <summary>The storefronts a promoted game can be linked to; this build runs on the desktop.</summary>
public enum StorePlatform { DESKTOP, ANDROID, IOS }
