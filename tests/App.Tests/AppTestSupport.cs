[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Tumbletrail.App.Tests;

/// <summary>Helpers for tests of the application layer: the repository root and the app run in this process.</summary>
internal static class AppTestSupport
{
    public static string RepoRoot
    {
        get
        {
            DirectoryInfo? d = new(AppContext.BaseDirectory);
            while (d != null && !File.Exists(Path.Combine(d.FullName, "Tumbletrail.sln"))) d = d.Parent;
            return d?.FullName ?? throw new InvalidOperationException($"no Tumbletrail.sln above {AppContext.BaseDirectory}");
        }
    }

    /// <summary>Runs the command line in this process and returns its exit code, standard output and standard error.</summary>
    public static (int Code, string Out, string Err) RunInProcess(params string[] args)
    {
        TextWriter oldOut = Console.Out, oldErr = Console.Error;
        var o = new StringWriter();
        var e = new StringWriter();
        Console.SetOut(o);
        Console.SetError(e);
        try { return (AppMain.Run(args), o.ToString(), e.ToString()); }
        finally
        {
            Console.SetOut(oldOut);
            Console.SetError(oldErr);
        }
    }
}
