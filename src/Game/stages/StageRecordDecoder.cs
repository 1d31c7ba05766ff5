using System.Numerics;
using System.Text.Json;
using GameDatabase;
using Tumbletrail.Engine;

namespace Tumbletrail.Game;

/// <summary>
/// How a stage record's text and entries become objects, and objects become entries again. The game's loader and the
/// editor both build stages through here, so a record looks the same in either.
/// </summary>
public static class StageRecordDecoder
{
    /// <summary>What every stored train duration gets on loading; saving takes it off again.</summary>
    public const float TRAIN_DURATION_PAD = 0.5f;
    /// <summary>How far behind the engine (along its local −x) the first car rides.</summary>
    public const float FIRST_CAR_OFFSET = 1.015f;
    /// <summary>How much further each next car rides.</summary>
    public const float CAR_SPACING = 0.59f;
    /// <summary>The gate id of a gate or train that was never linked: it links with nothing.</summary>
    public const int UNLINKED = -1;

    /// <summary>The most cars one train may pull: a longer one would leave the floor long before its end.</summary>
    public const int MAX_CARS = 64;
    /// <summary>The most objects one record may place: hundreds times the largest stage, far below what stalls a build.</summary>
    public const int MAX_OBJECTS = 5000;
    /// <summary>The longest record text read, in characters (a file: in bytes); stages are a few kilobytes.</summary>
    public const int MAX_TEXT_LENGTH = 4 * 1024 * 1024;

    /// <summary>
    /// Parses a record's text into a fresh record: keys the text lacks take the record's defaults, never the values of
    /// a record read before. Throws what the JSON reader throws for a text that is no record, and a
    /// <see cref="StageLimitException"/> for one beyond the limits (see <see cref="isReadError"/>).
    /// </summary>
    public static StageSaver read(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        if (json.Length > MAX_TEXT_LENGTH)
            throw new StageLimitException($"the text is {json.Length} characters long, over the limit of {MAX_TEXT_LENGTH}");
        var record = new StageSaver();
        JsonSaver.fromJsonOverwrite(json, record);
        checkLimits(record);
        return record;
    }

    /// <summary>Reads a record file, refusing one over <see cref="MAX_TEXT_LENGTH"/> bytes before reading it.</summary>
    public static StageSaver readFile(string path)
    {
        long length = new FileInfo(path).Length;
        if (length > MAX_TEXT_LENGTH)
            throw new StageLimitException($"the file is {length} bytes long, over the limit of {MAX_TEXT_LENGTH}");
        return read(File.ReadAllText(path));
    }

    /// <summary>
    /// Throws a <see cref="StageLimitException"/> naming the field and the limit when the record places more objects
    /// than <see cref="MAX_OBJECTS"/> or a train pulls more cars than <see cref="MAX_CARS"/>.
    /// </summary>
    public static void checkLimits(StageSaver record)
    {
        StageObjectData[]? data = record.data;
        if (data == null) return;
        if (data.Length > MAX_OBJECTS)
            throw new StageLimitException($"data holds {data.Length} objects, over the limit of {MAX_OBJECTS}");
        for (int i = 0; i < data.Length; i++)
        {
            if (data[i].type != OBJ_TYPE.Train0) continue;
            int[]? p = data[i].parameters;
            if (p != null && p.Length > CARS_INDEX && p[CARS_INDEX] > MAX_CARS)
                throw new StageLimitException($"data[{i}].parameters[{CARS_INDEX}] (cars of a train) is {p[CARS_INDEX]}, over the limit of {MAX_CARS}");
        }
    }

    private const int CARS_INDEX = 3;

    /// <summary>The failures of reading a record that mean "this text or file is not a readable record".</summary>
    public static bool isReadError(Exception e) =>
        e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException or InvalidOperationException or ArgumentException;

    /// <summary>A crossing gate's id; <see cref="UNLINKED"/> (with a warning) when the entry carries none.</summary>
    public static int gateID(in StageObjectData entry) => param(entry, 0, UNLINKED);

    /// <summary>A train engine's route, run, cars and gate id; a missing value is reported and read as 0 (an unset gate id as unlinked).</summary>
    public static TrainParameters train(in StageObjectData entry) => new(
        param(entry, 0, 0) * 0.001f,
        param(entry, 1, 0) * 0.001f,
        param(entry, 2, 0) * 0.001f + TRAIN_DURATION_PAD,
        Math.Clamp(param(entry, CARS_INDEX, 0), 0, MAX_CARS),
        param(entry, 4, UNLINKED));

    /// <summary>Where car <paramref name="index"/> rides, in the engine's own space.</summary>
    public static Vector3 carLocalPosition(int index) => new(-(index * CAR_SPACING + FIRST_CAR_OFFSET), 0f, 0f);

    /// <summary>The parameters a gate is saved with.</summary>
    public static int[] encode(CrossingGate gate) => [gate.gateID];

    /// <summary>The parameters a train engine is saved with; loading it again gives back the same train.</summary>
    public static int[] encode(Train train) =>
    [
        roundThousandths(train.destination.X),
        roundThousandths(train.destination.Z),
        roundThousandths(train.duration - TRAIN_DURATION_PAD),
        train.numberOfTails,
        train.gateID,
    ];

    /// <summary>One entry for an object as it stands: world position and Euler angles in thousandths, kind and parameters.</summary>
    public static StageObjectData encode(ObjectBase ob)
    {
        int[] parameters = ob switch
        {
            CrossingGate gate => encode(gate),
            Train train => encode(train),
            _ => [],
        };
        return new StageObjectData(toRecord(ob.Transform.Position), toRecord(ob.Transform.EulerAngles), ob.type, parameters);
    }

    /// <summary>
    /// Nearest thousandth. The values come from thousandths read back in single precision (0.15 reads as 0.1499999),
    /// so cutting the fraction off would move a stage that is loaded and saved again by one thousandth each time.
    /// </summary>
    public static int roundThousandths(float v)
    {
        double scaled = Math.Round((double)v * 1000.0, MidpointRounding.AwayFromZero);
        if (double.IsNaN(scaled)) return 0;
        return (int)Math.Clamp(scaled, int.MinValue, int.MaxValue);
    }

    public static SerializableVector3Int toRecord(Vector3 v) => new(roundThousandths(v.X), roundThousandths(v.Y), roundThousandths(v.Z));

    /// <summary>
    /// Puts an object where its entry says, as a child of <paramref name="parent"/> keeping that world pose, and gives a
    /// gate or train its parameters: a train gets its cars (each from <paramref name="newCar"/>, placed and then handed
    /// to <paramref name="carPlaced"/>), and both are linked through <paramref name="links"/>.
    /// </summary>
    public static void place(ObjectBase ob, in StageObjectData entry, Transform parent, TrainGateLinker links,
        Func<ObjectBase?> newCar, Action<ObjectBase> carPlaced)
    {
        Transform t = ob.Transform;
        t.Position = entry.position.toVector3();
        t.Rotation = Quat.Euler(entry.rotation.toVector3());
        t.SetParent(parent, true);
        switch (ob)
        {
            case CrossingGate gate:
                gate.gateID = gateID(entry);
                links.link(gate);
                break;
            case Train train:
                TrainParameters p = StageRecordDecoder.train(entry);
                // The run stays at the height the train stands at.
                train.destination = new Vector3(p.destinationX, t.Position.Y, p.destinationZ);
                train.duration = p.duration;
                train.numberOfTails = p.cars;
                // Each car's collider joins the engine's body: rebuilt once for the whole train, not once per car.
                using (Physics.DeferShapeRebuilds())
                for (int j = 0; j < p.cars; j++)
                {
                    ObjectBase? car = newCar();
                    if (car == null) break;
                    car.Transform.SetParent(t, false);
                    car.Transform.LocalPosition = carLocalPosition(j);
                    car.Transform.LocalRotation = Quaternion.Identity;
                    carPlaced(car);
                }
                train.gateID = p.gateID;
                links.link(train);
                break;
        }
    }

    private static int param(in StageObjectData entry, int index, int missing)
    {
        int[]? p = entry.parameters;
        if (p != null && index < p.Length) return p[index];
        Debug.LogWarning($"{entry.type} has no parameter {index}; using {missing}");
        return missing;
    }
}
