namespace Tumbletrail.Game;

/// <summary>A train car: it rides along as a child of its engine.</summary>
public sealed class TrainTail : ObjectBase
{
}
