/*
 * Compares prop templates with a table of expected parts. The theory instantiates one template per
 * row and looks at the root's behaviour, its kind, and a reacting component on the root or a named
 * child. The fact takes the campfire and the two lamps through initialize as well and inspects
 * their Fire child. Neither test runs a frame, so what they see is the state right after
 * instantiation or initialize.
 */
using GameDatabase;
using Tumbletrail.Engine;
using Tumbletrail.Game.Content;

namespace Tumbletrail.Game.Tests.Props;

/// <summary>Each prop kind's template carries its behaviour on the root and its reacting part on the named child.</summary>
public sealed class PropWiringTests : GameTest
{
    /// <summary>
    /// Columns are kind, root behaviour, child name and reacting part. A null child means the part
    /// sits on the root, as for RollingBall; a null part, as for Train1, ends the check after the
    /// behaviour and kind.
    /// </summary>
    public static TheoryData<OBJ_TYPE, Type, string?, Type?> Wiring() => new()
    {
        { OBJ_TYPE.Windmill, typeof(Windmill), "Fan", typeof(WindmillFan) },
        { OBJ_TYPE.Rot0, typeof(Rotary), "HingeRoot", typeof(HingeJoint) },
        { OBJ_TYPE.RollingBall, typeof(RollingBall), null, typeof(HitSoundOnCollision) },
        { OBJ_TYPE.HorizontalMoveObs, typeof(HorizontalMoveObs), null, typeof(Rigidbody) },
        { OBJ_TYPE.PoppingObs, typeof(PoppingObs), null, typeof(Rigidbody) },
        { OBJ_TYPE.Train0, typeof(Train), null, typeof(AudioSource) },
        { OBJ_TYPE.Train1, typeof(TrainTail), null, null },
        { OBJ_TYPE.CrossingGate, typeof(CrossingGate), "Arm", typeof(OpenGate) },
        { OBJ_TYPE.Arch1, typeof(Arch), "Sparkle", typeof(EmitParticleOnce) },
        { OBJ_TYPE.DesertArch, typeof(Arch), "Sparkle", typeof(EmitParticleOnce) },
        { OBJ_TYPE.Campfire1, typeof(CampFire), "Fire", typeof(LitFire) },
        { OBJ_TYPE.Lamp1, typeof(Lamp), "Fire", typeof(LitFire) },
        { OBJ_TYPE.LAMP2, typeof(Lamp), "Fire", typeof(LitFire) },
        { OBJ_TYPE.SnowMan, typeof(SnowMan), "Pieces", typeof(BreakRigidbodies) },
        { OBJ_TYPE.Tree_With_Ax, typeof(TreeWithAx), null, null },
        { OBJ_TYPE.Tree1, typeof(TreeObstacle), "Foliage", typeof(TreeFaliage) },
        { OBJ_TYPE.TREE2, typeof(TreeObstacle), "Foliage", typeof(TreeFaliage) },
        { OBJ_TYPE.TREE3, typeof(TreeObstacle), "Foliage", typeof(TreeFaliage) },
        { OBJ_TYPE.Maple0, typeof(TreeObstacle), "Foliage", typeof(TreeFaliage) },
        { OBJ_TYPE.Maple1, typeof(TreeObstacle), "Foliage", typeof(TreeFaliage) },
        { OBJ_TYPE.Tree_Ginkgo, typeof(TreeObstacle), "Foliage", typeof(TreeFaliage) },
        { OBJ_TYPE.SnowTree1, typeof(TreeObstacle), "Foliage", typeof(TreeFaliage) },
        { OBJ_TYPE.ChristmasTree, typeof(TreeObstacle), "Foliage", typeof(TreeFaliage) },
        { OBJ_TYPE.DesertTree, typeof(TreeObstacle), "Foliage", typeof(TreeFaliage) },
    };

    [Theory]
    [MemberData(nameof(Wiring))]
    public void The_template_carries_its_behaviour_and_its_reacting_part(OBJ_TYPE kind, Type behaviour, string? child, Type? part)
    {
        GameObject go = ContentTemplates.template(kind).Instantiate();
        ObjectBase ob = go.GetComponent<ObjectBase>()!;
        // IsType wants the exact class, so a subclass of the listed behaviour fails here, although
        // the lookup above went through the base class.
        Assert.IsType(behaviour, ob);
        Assert.Equal(kind, ob.type);
        if (part == null) return;
        Transform holder = child == null ? go.Transform : go.Transform.Find(child)!;
        // The ! above merely quiets the compiler; a template without the named child is reported
        // here.
        Assert.NotNull(holder);
        // Unlike the root check, this one also accepts a subclass of the listed part.
        Assert.Contains(holder.GameObject.Components, c => part.IsInstanceOfType(c));
    }

    [Fact]
    public void A_fire_and_a_lamp_start_out_with_their_flame_hidden_and_their_trigger_on()
    {
        foreach (OBJ_TYPE kind in new[] { OBJ_TYPE.Campfire1, OBJ_TYPE.Lamp1, OBJ_TYPE.LAMP2 })
        {
            GameObject go = ContentTemplates.template(kind).Instantiate();
            go.GetComponent<ObjectBase>()!.initialize();
            Transform fire = go.Transform.Find("Fire")!;
            // Fire holds the trigger and the reaction, while its child FIRE is the flame.
            // ActiveSelf reads the flame's own flag, whatever its parents' state.
            Assert.False(fire.Find("FIRE")!.GameObject.ActiveSelf);
            Assert.True(fire.GetComponent<Collider>()!.Enabled);
            Assert.True(fire.GetComponent<Collider>()!.IsTrigger);
            Assert.NotNull(fire.Find("Crackle")!.GetComponent<AudioSource>());
        }
    }
}
