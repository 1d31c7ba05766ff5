using System.Numerics;
using GameDatabase;
using Tumbletrail.Engine;
using Tumbletrail.Game.Content;

namespace Tumbletrail.Game.Tests.Props;

/// <summary>
/// Props built from their real templates on a plain floor (layer 31), without a stage loader: the tests place and
/// initialise them as the loader does and knock them with small layer-8 boxes.
/// </summary>
public abstract class PropTest : GameTest
{
    protected readonly List<string> Played = [];
    private readonly Action<string> _onPlayed;

    protected PropTest()
    {
        _onPlayed = Played.Add;
        GameAudio.played += _onPlayed;
        GameAudio.mountBank();
        var floor = new GameObject("Floor") { Layer = Layers.FLOOR };
        floor.Transform.Position = new Vector3(0f, -0.05f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(20f, 0.1f, 20f);
    }

    protected int PlayedCount(string name) => Played.Count(p => p == name);

    /// <summary>A pooled object of this kind as the loader leaves it: placed, rotated about y, initialised.</summary>
    protected static T Place<T>(OBJ_TYPE kind, Vector3 at, float yaw = 0f) where T : ObjectBase
    {
        GameObject go = ContentTemplates.template(kind).Instantiate();
        go.Transform.Position = at;
        go.Transform.Rotation = Quat.Euler(0f, yaw, 0f);
        T ob = go.GetComponent<T>() ?? throw new InvalidOperationException($"{kind} carries no {typeof(T).Name}");
        ob.initialize();
        return ob;
    }

    /// <summary>A small dynamic box on <paramref name="layer"/>, thrown with this velocity.</summary>
    protected static Rigidbody Throw(Vector3 from, Vector3 velocity, int layer = Layers.PUSHER, float size = 0.06f)
    {
        var go = new GameObject("Pusher") { Layer = layer };
        go.Transform.Position = from;
        go.AddComponent<BoxCollider>().Size = new Vector3(size);
        Rigidbody rb = go.AddComponent<Rigidbody>();
        rb.Mass = 0.05f;
        rb.Velocity = velocity;
        return rb;
    }

    protected void Seconds(float s) => Frames((int)MathF.Round(s * 60f));

    /// <summary>The turn of a transform about its local z, in degrees (−180..180], read from where its x axis points.</summary>
    protected static float ZAngle(Quaternion local)
    {
        Vector3 x = Vector3.Transform(Vector3.UnitX, local);
        return MathF.Atan2(x.Y, x.X) * 180f / MathF.PI;
    }

    protected static float AngleDiff(float a, float b)
    {
        float d = (a - b) % 360f;
        if (d > 180f) d -= 360f;
        if (d <= -180f) d += 360f;
        return d;
    }

    protected override void Dispose(bool disposing)
    {
        GameAudio.played -= _onPlayed;
        base.Dispose(disposing);
    }
}
