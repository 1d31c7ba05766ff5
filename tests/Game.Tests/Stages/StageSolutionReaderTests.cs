/*
 * Checks that drawn solution lines survive being written to JSON and parsed back, and that
 * unusable input gives null and a logged warning instead of an exception. A solution names its
 * stage and holds a list of lines, each a list of x and y pairs.
 */
using System.Numerics;
using Tumbletrail.Engine;

namespace Tumbletrail.Game.Tests.Stages;

public sealed class StageSolutionReaderTests : GameTest
{
    [Fact]
    public void A_written_solution_reads_back_as_the_same_points_in_thousandths()
    {
        // Coordinates keep three decimals, so 0.1234 returns as 0.123 and -0.0004 as 0.
        Vector2[][] lines = [[new(0f, -2.6f), new(0.1234f, 1.5f)], [new(-1.8f, 3f), new(-0.0004f, 0f), new(1f, 2f)]];
        string json = StageSolutions.toJson("stage_007.json", lines);
        Assert.StartsWith("{\"stage\":\"stage_007.json\",\"lines\":[[[0.0,-2.6],[0.123,1.5]]", json);
        StageSolution s = StageSolutions.parse(json)!;
        Assert.Equal("stage_007.json", s.stage);
        Vector2[][] back = s.paths.ToArray();
        Assert.Equal(2, back.Length);
        Assert.Equal(new Vector2(0.123f, 1.5f), back[0][1]);
        Assert.Equal(new Vector2(0f, 0f), back[1][1]);
    }

    /// <summary>
    /// Beyond broken JSON, this covers a point with one coordinate, a null line, null lines and a
    /// coordinate that is text.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("{\"stage\":\"s.json\",\"lines\":[[[1.0]]]}")]
    [InlineData("{\"stage\":\"s.json\",\"lines\":[null]}")]
    [InlineData("{\"stage\":\"s.json\",\"lines\":null}")]
    [InlineData("{\"stage\":\"s.json\",\"lines\":[[[1.0,\"x\"]]]}")]
    public void A_text_that_is_not_a_solution_is_logged_and_yields_none(string json)
    {
        Assert.Null(StageSolutions.parse(json, "s.json"));
        Assert.NotEmpty(Log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void A_stage_without_a_solution_file_yields_none()
    {
        Assert.Null(StageSolutions.load("stage_no_such.json"));
        Assert.Contains(Log.Messages(LogLevel.Warning), m => m.Contains("stage_no_such.json"));
    }
}
