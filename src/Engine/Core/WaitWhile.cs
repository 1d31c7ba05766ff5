/*
 * Yield instruction that only carries its predicate; nothing here evaluates it.
 */
namespace Tumbletrail.Engine;

public sealed class WaitWhile(Func<bool> predicate) : YieldInstruction
{
    public Func<bool> Predicate { get; } = predicate;
}
