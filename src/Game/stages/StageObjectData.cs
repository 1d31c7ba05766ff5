using System.Text.Json.Serialization;

namespace GameDatabase;

/// <summary>One placed object of a stage: where, how turned, what kind, and the kind's own numbers.</summary>
public struct StageObjectData
{
    /// <summary>World position in thousandths of a world unit.</summary>
    [JsonPropertyOrder(0)] public SerializableVector3Int position;
    /// <summary>Euler angles (z, then x, then y about the world axes) in thousandths of a degree.</summary>
    [JsonPropertyOrder(1)] public SerializableVector3Int rotation;
    [JsonPropertyOrder(2)] public OBJ_TYPE type;
    /// <summary>Kind-specific values: a crossing gate's id, a train's destination, duration, cars and gate id.</summary>
    [JsonPropertyOrder(3)] public int[] parameters;

    public StageObjectData(SerializableVector3Int position, SerializableVector3Int rotation, OBJ_TYPE type, int[]? parameters = null)
    {
        this.position = position;
        this.rotation = rotation;
        this.type = type;
        this.parameters = parameters ?? [];
    }
}
