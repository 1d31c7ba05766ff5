/*
 * Holds the state of one routine and the Behaviour that owns it; it contains no stepping logic and
 * counts as running from construction.
 */
using System.Collections;

namespace Tumbletrail.Engine;

/// <summary>Handle of a running routine.</summary>
public sealed class Coroutine
{
    internal Coroutine(Behaviour owner) => Owner = owner;

    internal Behaviour Owner { get; }
    internal readonly Stack<IEnumerator> Stack = new(2);
    internal object? Waiting;
    internal float ResumeAt;
    internal int FramesLeft;
    internal bool IsInvoke;
    internal Action? InvokeAction;

    public bool IsRunning { get; internal set; } = true;
}
