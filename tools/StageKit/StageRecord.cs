/*
 * Pairs the saver with its builder, because record() puts no solution lines into the saver.
 */
using System.Numerics;
using GameDatabase;
using Tumbletrail.Engine;
using Tumbletrail.Game;
using K = GameDatabase.OBJ_TYPE;

namespace Tumbletrail.StageKit;

public sealed record StageRecord(StageBuilder builder, StageSaver saver);
