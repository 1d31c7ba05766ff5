using System.Numerics;
using GameDatabase;
using R3;
using Tumbletrail.Engine;

namespace Tumbletrail.Game.Tests;

/// <summary>Dominoes as the loader arms them: falls reported once per arming, and the props a fall wakes.</summary>
public sealed class DominoLoopTests : LoopTest
{
    private readonly List<Vector3> _falls = [];

    private void Listen() => Loader.onFall.Subscribe(p => _falls.Add(p));

    [Fact]
    public void A_stage_domino_dropped_flat_reports_one_fall_through_its_bounce_and_one_more_per_arming()
    {
        // A record domino lying on its face 0.3 above the floor: it lands, bounces and settles.
        string lying = "{\"position\":{\"x\":0,\"y\":300,\"z\":0},\"rotation\":{\"x\":90000,\"y\":0,\"z\":0},\"type\":0,\"parameters\":[]}";
        Start(Record(1, StartAt(0, -2.5f), lying));
        Listen();
        Domino d = Loader.GetComponentInChildren<Domino>()!;
        d.GetComponent<Rigidbody>()!.WakeUp();
        Frames(120);
        Assert.Single(_falls);
        Assert.False(d.GetComponentInChildren<DominoHitDetection>()!.isArmed);
        d.lateCollider();
        Frames(10);
        Assert.Equal(2, _falls.Count);
    }

    [Fact]
    public void A_fall_sensor_pairs_with_the_floor_alone()
    {
        // Sensors overlap their neighbours along a line; pairing them would load the physics with thousands of pairs.
        Start(Record(1, StartAt(0, -2.5f)));
        GameObject domino = Tumbletrail.Game.Content.DominoTemplates.Build(OBJ_TYPE.RedDomino, _ => { });
        int layer = domino.GetComponentInChildren<DominoHitDetection>()!.GameObject.Layer;
        for (int other = 0; other < 32; other++)
            Assert.True(other != Layers.FLOOR == Physics.GetIgnoreLayerCollision(layer, other), $"layer {layer} against {other}");
    }

    [Fact]
    public void A_dragged_domino_knocked_over_before_the_push_reports_nothing()
    {
        Start(Record(2, StartAt(0, -2.5f), GoalAt(0, -1.8f)));
        Listen();
        Player.queueLine(Path((0f, -2.5f), (0f, -2.0f)));
        Player.runInput();
        Frames(90);
        Rigidbody rb = Placement.getFirstDomino()!.GetComponent<Rigidbody>()!;
        rb.AddForceAtPosition(Vector3.UnitZ * 2f, rb.Position + Vector3.UnitY * 0.2f, ForceMode.VelocityChange);
        Frames(120);
        Assert.True(Placement.getFirstDomino()!.Transform.Up.Y < 0.5f);
        Assert.Empty(_falls);
        Assert.Equal(1, EndObj.endObjCount);
    }

    [Fact]
    public void A_fall_wakes_a_goal_and_the_prop_beside_it_though_the_goal_queries_in_between()
    {
        // The goal and the prop lie on either side of where the sensor lands, too far apart for the goal's own query.
        Start(Record(1, StartAt(0, -2.5f), GoalAt(0.15f, 0.03f), GoalAt(1.5f, 3f)));
        CountingProp prop = Prop(new Vector3(-0.15f, 0, 0.03f), 0.02f);
        CountingProp farProp = Prop(new Vector3(1.5f, 0, 2.8f)); // found by the far goal's own query, not the fall's
        Listen();
        DragPointsRecorder.CURRENT_DRAG_COUNT = 1;
        Loader.setupDragDominos([new(0, 0, 0f)]);
        Frames(60);
        Placement.enableDominos();
        Rigidbody rb = Placement.getFirstDomino()!.GetComponent<Rigidbody>()!;
        rb.AddForceAtPosition(Vector3.UnitZ * 2f, rb.Position + Vector3.UnitY * 0.2f, ForceMode.VelocityChange);
        Frames(120);
        Assert.True(_falls.Count == 1, string.Join(";", _falls));
        Assert.Equal(1, prop.count);
        Assert.Equal(0, farProp.count);
        Assert.True(1 == EndObj.endObjCount, string.Join(";", _falls));
    }
}
