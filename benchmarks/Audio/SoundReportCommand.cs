using Tumbletrail.Game;

namespace Tumbletrail.Benchmarks;

/// <summary>`sound-report`: every sound of the game as a player hears it (loudness, true peak, spectrum, clicks) and a 10 s chain.</summary>
public sealed class SoundReportCommand : ICommandBenchmark
{
    public string Name => "sound-report";

    public int Run(string[] args)
    {
        foreach (string line in SoundReport.Lines()) Console.WriteLine(line);
        return 0;
    }
}
