/*
 * Holds the four themes as shared static instances, which stage ideas read through the builder and
 * compare with == to swap in special pieces. Array order matters: barriers default to wall[0] and
 * take their spacing from its footprint, while some ideas pick the first or last rock and index
 * trees modulo the array's length.
 */
using System.Numerics;
using GameDatabase;
using Tumbletrail.Engine;
using Tumbletrail.Game;
using K = GameDatabase.OBJ_TYPE;

namespace Tumbletrail.StageKit;

/// <summary>The four environments: name, floor tint and the scenery a diorama of it is made of.</summary>
public sealed record Env(string name, Color tint, K[] wall, K[] trees, K[] flats, K[] rocks, K[] houses, K[] rowKinds)
{
    // Floor tints: the lit floor comes out about 1.4 times brighter (1.25 under the winter lights).
    public static readonly Env Spring = new("Spring", new Color(0.52f, 0.63f, 0.4f),
        [K.Fence1, K.Fence2], [K.Tree1, K.TREE2, K.TREE3], [K.FlowerBed, K.Grass1, K.Spring_Pebble1, K.Spring_Pebble2, K.StoneFloor1],
        [K.Bush1, K.Bush2], [K.HOUSE1, K.HOUSE2, K.HOUSE3, K.HOUSE4, K.HOUSE5], [K.BlueDomino, K.YellowDomino, K.GreenDomino, K.PinkDomino]);
    /// <summary>
    /// Brightened 1.4 times, the red of 0.68 comes out near 0.95, still under 1.
    /// </summary>
    public static readonly Env Fall = new("Fall", new Color(0.68f, 0.55f, 0.38f),
        [K.Trunk1, K.Bench], [K.Maple0, K.Maple1, K.Tree_Ginkgo], [K.Fall_Pebble1, K.Fall_Pebble2, K.StoneFloor2],
        [K.Table1, K.Box], [K.Tent, K.CAMPING_CAR_OPEN, K.CAMPING_CAR_CLOSED], [K.BrownDomino, K.RedDomino, K.BreadDomino1, K.BreadDomino2, K.TapeDomino1, K.TapeDomino2]);
    /// <summary>
    /// With only two trees, an index of 2 wraps back to SnowTree1. The blue of 0.8 times 1.25 just
    /// reaches 1.
    /// </summary>
    public static readonly Env Winter = new("Winter", new Color(0.7f, 0.75f, 0.8f),
        [K.SnowRock1, K.SnowRock2], [K.SnowTree1, K.ChristmasTree], [K.Snow1, K.StoneFloor3],
        [K.ChristmasPresent, K.SnowRock1], [K.SnowHouse], [K.WhiteDomino, K.CyanDomino, K.VioletDomino, K.PurpleDomino, K.GameboyDomino1, K.GameboyDomino2]);
    /// <summary>
    /// Dioramas treat this as the fallback after the other three, and ArchDoor gives it a wider
    /// door for its own arch.
    /// </summary>
    public static readonly Env Desert = new("Desert", new Color(0.7f, 0.6f, 0.42f),
        [K.DesertRock1, K.RockFenceL], [K.DesertTree, K.Cactus1, K.Cactus2], [K.Fossil],
        [K.DesertRock1, K.DesertRock2, K.DesertRock3, K.Cactus3, K.Cactus4], [K.DesertHouse1, K.DesertHouse2, K.DesertTent],
        [K.HumanDomino1, K.HumanDomino2, K.BuildingDomino1, K.BuildingDomino2, K.YellowDomino, K.RedDomino]);

    /// <summary>
    /// Must stay below the four fields: static initialisers run in textual order, so placed earlier
    /// it would capture nulls.
    /// </summary>
    public static readonly Env[] All = [Spring, Fall, Winter, Desert];
}
