using System.Numerics;

namespace Tumbletrail.Engine;

/// <summary>One press or release of a mouse button, as the desktop reported it (screen pixels, origin bottom-left).</summary>
public readonly record struct ButtonEvent(int Button, bool Down, Vector2 Position);
