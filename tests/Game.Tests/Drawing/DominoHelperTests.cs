/*
 * Pins down the object kinds, the domino skin sets, the segment intersection and the row spawner.
 * Kinds are compared as plain numbers, because a changed number would alter the meaning of saved
 * stages. The skin tests share the static CURRENT_SKIN, so each one that changes it puts the
 * default back in a finally block. The spawner does its work at start, so its fields are filled in
 * before the first frame and the children are inspected after it.
 */
using System.Numerics;
using GameDatabase;
using Tumbletrail.Engine;

namespace Tumbletrail.Game.Tests;

public sealed class ObjectKindTests
{
    // Written out independently of the enumeration: stage files store these numbers.
    private const string Names = "RedDomino Arch1 Bench Bridge0 Bridge1 Bush1 Campfire1 Fall_Pebble1 Fall_Pebble2 Grass1 Lamp1 Maple0 Maple1 Rot0 Snow1 SnowMan Spring_Pebble1 Spring_Pebble2 Table1 Tree_Ginkgo Tree_With_Ax Trunk1 CrossingGate Tent Track1 Train0 Train1 BlueDomino GreenDomino PinkDomino PurpleDomino PoppingObs HorizontalMoveObs VioletDomino BrownDomino YellowDomino WhiteDomino CyanDomino FlowerBed RollingBall Box Bush2 ChristmasPresent ChristmasTree Fence1 Fence2 PondWithBridge RockFenceL RockFenceR SnowHouse SnowRock1 SnowRock2 SnowTree1 StoneFloor1 StoneFloor2 StoneFloor3 Tree1 Windmill Cactus1 Cactus2 Cactus3 Cactus4 DesertArch DesertHouse1 DesertHouse2 DesertRock1 DesertRock2 DesertRock3 DesertTent DesertTree Fossil START_POS GOAL_OBJ CAMPING_CHAIR1 CAMPING_CHAIR2 CAMPING_CAR_CLOSED CAMPING_CAR_OPEN HOUSE1 HOUSE2 HOUSE3 HOUSE4 HOUSE5 SIGNPOST LAMP2 TREE2 TREE3 BreadDomino1 BreadDomino2 BuildingDomino1 BuildingDomino2 GameboyDomino1 GameboyDomino2 HumanDomino1 HumanDomino2 TapeDomino1 TapeDomino2";

    [Fact]
    public void The_96_kinds_have_their_numbers_and_names()
    {
        string[] expected = Names.Split(' ');
        Assert.Equal(96, expected.Length);
        // Enum.GetValues sorts by value, so equality with 0 to 95 rules out gaps and duplicates.
        // It also makes a name's position in Names its number: RedDomino is 0 and START_POS is 71.
        Assert.Equal(Enumerable.Range(0, 96), Enum.GetValues<OBJ_TYPE>().Select(t => (int)t));
        Assert.Equal(expected, Enum.GetValues<OBJ_TYPE>().Select(t => t.ToString()));
    }
}

public sealed class DominoHelperTests : GameTest
{
    /// <summary>
    /// The kinds are not one block: 31 and 32, PoppingObs and HorizontalMoveObs, sit between domino
    /// kinds and must be rejected.
    /// </summary>
    private static readonly int[] DominoKinds = [0, 27, 28, 29, 30, 33, 34, 35, 36, 37, 86, 87, 88, 89, 90, 91, 92, 93, 94, 95];

    [Fact]
    public void Exactly_the_twenty_domino_kinds_are_dominoes()
    {
        foreach (OBJ_TYPE t in Enum.GetValues<OBJ_TYPE>())
            Assert.True(DominoHelper.isDomino(t) == DominoKinds.Contains((int)t), t.ToString());
        // Boundary values: 26 lies just below the run that starts at 27, 95 is the last kind, and
        // 96 is no kind at all and must give false without throwing.
        Assert.False(DominoHelper.isDomino(OBJ_TYPE.Train1));
        Assert.True(DominoHelper.isDomino((OBJ_TYPE)95));
        Assert.False(DominoHelper.isDomino((OBJ_TYPE)96));
    }

    [Fact]
    public void The_skin_sets_hold_their_kinds_in_order()
    {
        Assert.Equal([0, 27, 28, 29, 30, 33, 34, 35, 36, 37], DominoHelper.DOMINOS[DOMINO_SKIN.DEAFULT].Select(t => (int)t));
        Assert.Equal([86, 87], DominoHelper.DOMINOS[DOMINO_SKIN.BREAD].Select(t => (int)t));
        Assert.Equal([88, 89], DominoHelper.DOMINOS[DOMINO_SKIN.BUILDING].Select(t => (int)t));
        Assert.Equal([90, 91], DominoHelper.DOMINOS[DOMINO_SKIN.GAMEBOY].Select(t => (int)t));
        Assert.Equal([92, 93], DominoHelper.DOMINOS[DOMINO_SKIN.HUMAN].Select(t => (int)t));
        Assert.Equal([94, 95], DominoHelper.DOMINOS[DOMINO_SKIN.TAPE].Select(t => (int)t));
        Assert.Equal(DOMINO_SKIN.DEAFULT, DominoHelper.CURRENT_SKIN);
    }

    [Theory]
    [InlineData(DOMINO_SKIN.DEAFULT)]
    [InlineData(DOMINO_SKIN.BREAD)]
    [InlineData(DOMINO_SKIN.TAPE)]
    public void Random_dominoes_stay_within_the_equipped_set_and_use_all_of_it(DOMINO_SKIN skin)
    {
        DominoHelper.CURRENT_SKIN = skin;
        try
        {
            OBJ_TYPE[] set = DominoHelper.DOMINOS[skin];
            var seen = new HashSet<OBJ_TYPE>();
            // With ten kinds drawn evenly, the chance of missing a given one in 2000 draws is 0.9
            // to the power 2000, practically zero, so the random test is stable.
            for (int i = 0; i < 2000; i++)
            {
                OBJ_TYPE t = DominoHelper.getRandomDomino();
                Assert.Contains(t, set);
                seen.Add(t);
            }
            Assert.Equal(set.Length, seen.Count);
        }
        finally
        {
            DominoHelper.CURRENT_SKIN = DOMINO_SKIN.DEAFULT;
        }
    }

    [Fact]
    public void An_unknown_skin_falls_back_to_the_default_set()
    {
        // 42 is not a key of DOMINOS, so a plain lookup would throw; the helper has to warn and
        // use the default set.
        DominoHelper.CURRENT_SKIN = (DOMINO_SKIN)42;
        try
        {
            Assert.Contains(DominoHelper.getRandomDomino(), DominoHelper.DOMINOS[DOMINO_SKIN.DEAFULT]);
            Assert.True(Log.Contains("has no dominoes", LogLevel.Warning));
        }
        finally
        {
            DominoHelper.CURRENT_SKIN = DOMINO_SKIN.DEAFULT;
        }
    }
}

public sealed class CurveUtilityTests
{
    /// <summary>
    /// Each row holds p1, p2, p3, p4, whether the segments meet, and the x and z of the meeting
    /// point. In the first row (0,0)-(2,2) and (0,2)-(2,0) cross at (1,1). Rows without a meeting
    /// expect 0 and 0, because the out point is then the zero vector.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3, Vector3, bool, float, float> Cases() => new()
    {
        // a plain cross
        { new(0, 0, 0), new(2, 0, 2), new(0, 0, 2), new(2, 0, 0), true, 1f, 1f },
        // segments meeting exactly at an end point
        { new(0, 0, 0), new(1, 0, 0), new(1, 0, 0), new(1, 0, 1), true, 1f, 0f },
        { new(0, 0, 0), new(1, 0, 1), new(1, 0, 1), new(2, 0, 0), true, 1f, 1f },
        // collinear and overlapping: parallel, so no intersection
        { new(0, 0, 0), new(2, 0, 0), new(1, 0, 0), new(3, 0, 0), false, 0f, 0f },
        // parallel apart
        { new(0, 0, 0), new(1, 0, 1), new(1, 0, 0), new(2, 0, 1), false, 0f, 0f },
        // different heights that cross in plan view; the point lies on the floor plane
        { new(0, 5, 0), new(2, 5, 2), new(0, -3, 2), new(2, -3, 0), true, 1f, 1f },
        // the lines would meet, the segments do not (beyond p3-p4, beyond p1-p2)
        { new(0, 0, 0), new(1, 0, 1), new(3, 0, 0), new(2.5f, 0, 0.5f), false, 0f, 0f },
        { new(0, 0, 0), new(1, 0, 0), new(2, 0, -1), new(2, 0, 1), false, 0f, 0f },
        // a degenerate segment
        { new(1, 0, 1), new(1, 0, 1), new(0, 0, 0), new(2, 0, 2), false, 0f, 0f },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Segments_meet_in_the_horizontal_plane(Vector3 p1, Vector3 p2, Vector3 p3, Vector3 p4, bool meets, float x, float z)
    {
        Assert.Equal(meets, CurveUtility.LineSegmentsIntersection(p1, p2, p3, p4, out Vector3 at));
        // The y is expected to be 0 even for the row whose segments lie at heights 5 and -3.
        Assert.Equal(new Vector3(x, 0, z), at);
    }

    [Fact]
    public void The_arithmetic_is_single_precision_at_the_drag_spacing()
    {
        // Neighbouring segments of a line about 0.067 apart share their end: that touch counts.
        var a = new Vector3(0.1f, 0, 0.1f);
        var b = new Vector3(0.167f, 0, 0.1f);
        var c = new Vector3(0.2f, 0, 0.158f);
        // b ends the first segment and begins the second, so the meeting point sits on the limit
        // of both; a test that leaves the end points out would miss it.
        Assert.True(CurveUtility.LineSegmentsIntersection(a, b, b, c, out Vector3 at));
        Assert.Equal(b.X, at.X, 6);
        Assert.Equal(b.Z, at.Z, 6);
    }
}

public sealed class DominoSpawnerTests : GameTest
{
    [Fact]
    public void A_straight_curve_gets_a_row_from_its_start_spaced_by_the_threshold_and_facing_along_it()
    {
        var domino = new Template("row-domino", () =>
        {
            var go = new GameObject("domino");
            // An uneven scale shows whether the copies keep the template's scale.
            go.Transform.LocalScale = new Vector3(0.1f, 0.2f, 0.03f);
            return go;
        });
        var spawnerGo = new GameObject("spawner");
        var spawner = spawnerGo.AddComponent<DominoSpawner>();
        // Evenly spaced points on the x axis make the expected direction +x and every z zero.
        spawner._splinePoints = [new(0, 0, 0), new(1f / 3f, 0, 0), new(2f / 3f, 0, 0), new(1, 0, 0)];
        spawner._threshold = 0.1f;
        spawner._domino = domino;
        // The 3 must not show in the result; the row is expected at y = -0.071.
        spawner._dominoHeight = 3f; // replaced at start
        Frames(1);

        Transform[] row = spawnerGo.Transform.Children.ToArray();
        // A gap may exceed the threshold of 0.1 by up to 0.02, so the number of dominoes on a
        // curve of length 1 is given as a range.
        Assert.InRange(row.Length, 7, 10);
        Assert.Equal(0f, row[0].Position.X, 5);
        for (int i = 0; i < row.Length; i++)
        {
            Assert.Equal(-0.071f, row[i].Position.Y, 5);
            Assert.Equal(0f, row[i].Position.Z, 5);
            Assert.Equal(1f, row[i].Forward.X, 4);
            Assert.Equal(new Vector3(0.1f, 0.2f, 0.03f), row[i].LocalScale);
            // The lower bound sits slightly under 0.1 to allow for single-precision rounding.
            if (i > 0) Assert.InRange(row[i].Position.X - row[i - 1].Position.X, 0.0999f, 0.1201f);
        }
        Assert.True(row[^1].Position.X < 1f - 0.05f); // the end of the curve gets no domino of its own
    }

    [Fact]
    public void A_spawner_without_a_template_warns_and_places_nothing()
    {
        var spawnerGo = new GameObject("spawner");
        spawnerGo.AddComponent<DominoSpawner>();
        Frames(1);
        Assert.Empty(spawnerGo.Transform.Children);
        Assert.True(Log.Contains("needs a domino template", LogLevel.Warning));
    }
}
