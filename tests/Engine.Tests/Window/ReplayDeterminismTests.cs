using System.Text.RegularExpressions;

namespace Tumbletrail.Engine.Tests.Window;

/// <summary>A recorded solution replayed in two separate processes ends with every domino in exactly the same pose.</summary>
public sealed class ReplayDeterminismTests
{
    [Fact]
    public void The_same_lines_give_the_same_final_poses_in_two_processes()
    {
        string[] reports = new string[2];
        for (int i = 0; i < 2; i++)
        {
            string data = Path.Combine(Path.GetTempPath(), "tumbletrail-replay-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(data);
            try
            {
                // The gate-and-train stage: the chain, the gate, the train and the row it knocks over.
                AppProcess.Result r = AppProcess.Run(data, "--headless", "--replay", "13");
                Assert.True(r.ExitCode == 0, r.Errors);
                Match m = Regex.Match(r.Output, @"^replay stage=13 outcome=(\w+) frames=(\d+) dominoes=(\d+) poses=([0-9A-F]+)$", RegexOptions.Multiline);
                Assert.True(m.Success, r.Output);
                Assert.Equal("CLEARED", m.Groups[1].Value);
                Assert.True(int.Parse(m.Groups[3].Value, System.Globalization.CultureInfo.InvariantCulture) > 20, m.Value);
                reports[i] = m.Value;
            }
            finally
            {
                try { Directory.Delete(data, true); }
                catch (IOException) { }
            }
        }
        Assert.Equal(reports[0], reports[1]);
    }
}
