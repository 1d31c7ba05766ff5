namespace Tumbletrail.Engine;

/// <summary>The data or preferences folder cannot be used; the message is the one line the player is shown.</summary>
public sealed class DataFolderException(string message, Exception? inner = null) : IOException(message, inner);
