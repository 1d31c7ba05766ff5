using System.Text.RegularExpressions;

namespace Tumbletrail.Engine.Tests.Window;

/// <summary>A recorded solution replayed in separate processes ends with every domino in exactly the same pose.</summary>
public sealed class ReplayDeterminismTests
{
    [Fact]
    public void The_same_lines_give_the_same_final_poses_in_two_processes()
    {
        // The gate-and-train stage: the chain, the gate, the train and the row it knocks over.
        string[] reports = Replays(13, 2);
        Assert.True(int.Parse(Regex.Match(reports[0], @"dominoes=(\d+)").Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture) > 20, reports[0]);
        Assert.Equal(reports[0], reports[1]);
    }

    [Fact]
    public void A_sliding_block_reaching_frozen_dominoes_wakes_them_at_the_same_step_in_every_process()
    {
        // The sliding block sweeps a fallen domino into the crossing gate: it reaches frozen dominoes on its way, and
        // when they wake depended on the broad phase's per-process hashing. Several runs, since two may agree by chance.
        string[] reports = Replays(115, 6);
        Assert.All(reports, r => Assert.Equal(reports[0], r));
    }

    /// <summary>Runs the replay of <paramref name="stage"/> in <paramref name="runs"/> processes at once; each must clear it.</summary>
    private static string[] Replays(int stage, int runs)
    {
        Task<string>[] tasks = new Task<string>[runs];
        for (int i = 0; i < runs; i++) tasks[i] = Task.Run(() => Replay(stage));
        return Task.WhenAll(tasks).GetAwaiter().GetResult();
    }

    private static string Replay(int stage)
    {
        string data = Path.Combine(Path.GetTempPath(), "tumbletrail-replay-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        try
        {
            AppProcess.Result r = AppProcess.Run(data, "--headless", "--replay", stage.ToString(System.Globalization.CultureInfo.InvariantCulture));
            Assert.True(r.ExitCode == 0, r.Errors);
            Match m = Regex.Match(r.Output, $@"^replay stage={stage} outcome=(\w+) frames=(\d+) dominoes=(\d+) poses=([0-9A-F]+)$", RegexOptions.Multiline);
            Assert.True(m.Success, r.Output);
            Assert.Equal("CLEARED", m.Groups[1].Value);
            return m.Value;
        }
        finally
        {
            try { Directory.Delete(data, true); }
            catch (IOException) { }
        }
    }
}
