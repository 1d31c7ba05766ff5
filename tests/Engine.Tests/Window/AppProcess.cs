/*
 * Finds the app built beside these tests and runs it to its end in a child process, handing back
 * the exit code and both output streams. Run always passes the data folder and --no-audio ahead of
 * the caller's own arguments.
 */
using System.Diagnostics;

namespace Tumbletrail.Engine.Tests.Window;

/// <summary>Runs the built app (Tumbletrail.dll) as a child process on the current display.</summary>
public static class AppProcess
{
    public static string AppDll
    {
        get
        {
            string here = AppContext.BaseDirectory; // tests/Engine.Tests/bin/<Configuration>/net10.0/
            DirectoryInfo? root = new(here);
            while (root != null && !File.Exists(Path.Combine(root.FullName, "Tumbletrail.sln"))) root = root.Parent;
            if (root == null) throw new InvalidOperationException($"no Tumbletrail.sln above {here}");
            // For a base directory ending in bin/Debug/net10.0/ this gives "Debug" and the next
            // line "net10.0", so the app must be built with the same configuration and framework
            // as the tests.
            string config = new DirectoryInfo(here).Parent!.Name; // Debug or Release, as this test build
            string tfm = new DirectoryInfo(here).Name;
            string dll = Path.Combine(root.FullName, "src", "App", "bin", config, tfm, "Tumbletrail.dll");
            if (!File.Exists(dll)) throw new FileNotFoundException("the app is not built; build the solution first", dll);
            return dll;
        }
    }

    public sealed record Result(int ExitCode, string Output, string Errors);

    public static Result Run(string dataDir, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(AppDll);
        psi.ArgumentList.Add("--data-dir");
        psi.ArgumentList.Add(dataDir);
        psi.ArgumentList.Add("--no-audio");
        foreach (string a in args) psi.ArgumentList.Add(a);
        using Process p = Process.Start(psi)!;
        // Both pipes are drained while the app runs. If one filled up unread, the app would block
        // on writing and never exit.
        Task<string> outTask = p.StandardOutput.ReadToEndAsync(), errTask = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000))
        {
            // The argument true ends the app's own child processes as well.
            p.Kill(true);
            throw new TimeoutException("the app did not finish within two minutes");
        }
        return new Result(p.ExitCode, outTask.Result, errTask.Result);
    }
}
