using System.Reflection;
using BenchmarkDotNet.Running;

namespace Tumbletrail.Benchmarks;

/// <summary>A benchmark run from the command line by name (`dotnet run -c Release --project benchmarks -- NAME args…`) that prints its own one-line report.</summary>
public interface ICommandBenchmark
{
    string Name { get; }
    int Run(string[] args);
}

public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0)
        {
            foreach (Type t in Assembly.GetExecutingAssembly().GetTypes())
            {
                if (t.IsAbstract || !typeof(ICommandBenchmark).IsAssignableFrom(t)) continue;
                var cmd = (ICommandBenchmark)Activator.CreateInstance(t)!;
                if (cmd.Name == args[0]) return cmd.Run(args[1..]);
            }
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
