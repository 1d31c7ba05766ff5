using System.Text.Json;

namespace Tumbletrail.Game;

/// <summary>A stage record beyond what the game builds: the message names the field and the limit.</summary>
public sealed class StageLimitException(string message) : JsonException(message);
