using Tumbletrail.Tests;

namespace Tumbletrail.Engine.Tests;

/// <summary>Base of engine tests: the shared runtime test base, with nothing of the game.</summary>
public abstract class EngineTest : RuntimeTest;
