using System.Numerics;
using GameDatabase;
using Tumbletrail.Engine;
using Tumbletrail.Game;
using K = GameDatabase.OBJ_TYPE;

namespace Tumbletrail.StageKit;

/// <summary>
/// `dotnet run --project tools/StageKit -- build [ROOT]`: writes every stage of the campaign to assets/stages (through
/// the game's own <see cref="JsonSaver"/>, so the files are what the editor saves) and its recorded solution to
/// assets/solutions, after checking that starts, goals and solution lines lie in the play area and that no solution
/// point sits on solid scenery. `list` prints the stage ideas in order.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        string cmd = args.Length > 0 ? args[0] : "build";
        string root = args.Length > 1 ? args[1] : findRoot();
        List<StageRecord> stages = Campaign.all();
        if (cmd == "list")
        {
            foreach (StageRecord s in stages) Console.WriteLine($"{s.builder.number,3} {s.builder.env.name,-6} drags={s.builder.drags} {s.builder.idea}");
            return 0;
        }
        if (cmd != "build")
        {
            Console.Error.WriteLine("usage: StageKit build [ROOT] | list");
            return 2;
        }
        var problems = new List<string>();
        foreach (StageRecord s in stages) problems.AddRange(Checks.of(s).Select(p => $"{s.builder.fileName}: {p}"));
        if (problems.Count > 0)
        {
            foreach (string p in problems) Console.Error.WriteLine(p);
            Console.Error.WriteLine($"{problems.Count} problems; nothing written");
            return 1;
        }
        string stageDir = Path.Combine(root, "assets", "stages"), solutionDir = Path.Combine(root, "assets", "solutions");
        Directory.CreateDirectory(stageDir);
        Directory.CreateDirectory(solutionDir);
        var wanted = stages.Select(s => s.builder.fileName).ToHashSet();
        foreach (string dir in new[] { stageDir, solutionDir })
            foreach (string f in Directory.GetFiles(dir, "stage_*.json"))
                if (!wanted.Contains(Path.GetFileName(f))) File.Delete(f);
        StageSaver.stageFolder = stageDir;
        using var log = new ConsoleErrors();
        foreach (StageRecord s in stages)
        {
            JsonSaver.saveToFile(s.saver).Wait();
            File.WriteAllText(Path.Combine(solutionDir, s.builder.fileName), StageSolutions.toJson(s.builder.fileName, s.builder.lines));
        }
        if (log.errors > 0) return 1;
        Console.WriteLine($"stagekit wrote {stages.Count} stages, {stages.Sum(s => s.saver.data!.Length)} objects, kinds={stages.SelectMany(s => StageCheck.kindsOf(s.saver)).Distinct().Count()}");
        return 0;
    }

    private static string findRoot()
    {
        for (string? d = Directory.GetCurrentDirectory(); d != null; d = Path.GetDirectoryName(d))
            if (File.Exists(Path.Combine(d, "Tumbletrail.sln"))) return d;
        throw new DirectoryNotFoundException("run from inside the repository or give its folder");
    }

    /// <summary>Echoes the engine log's errors (a failed write) and counts them.</summary>
    private sealed class ConsoleErrors : ILogSink, IDisposable
    {
        public int errors;
        public ConsoleErrors() => Debug.AddSink(this);
        public void Write(LogLevel level, string message)
        {
            if (level < LogLevel.Error) return;
            errors++;
            Console.Error.WriteLine(message);
        }
        public void Dispose() => Debug.RemoveSink(this);
    }
}
