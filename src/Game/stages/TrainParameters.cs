namespace Tumbletrail.Game;

/// <summary>A train engine's numbers as its stage entry carries them, turned into world units and seconds.</summary>
/// <param name="destinationX">Where the run ends, x.</param>
/// <param name="destinationZ">Where the run ends, z.</param>
/// <param name="duration">The run's length in seconds, the loading pad included.</param>
/// <param name="cars">Cars behind the engine, never negative.</param>
/// <param name="gateID">The id of its crossing gate; <see cref="StageRecordDecoder.UNLINKED"/> when none was set.</param>
public readonly record struct TrainParameters(float destinationX, float destinationZ, float duration, int cars, int gateID);
