using Tumbletrail.Engine;

namespace Tumbletrail.Game;

/// <summary>Marks the file-name list.</summary>
public sealed class LoadFileList : Behaviour
{
}
