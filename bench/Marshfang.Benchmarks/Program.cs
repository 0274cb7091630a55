using BenchmarkDotNet.Running;
using Marshfang.Benchmarks.Wildlife;

namespace Marshfang.Benchmarks;

public static class Program
{
    public static void Main(string[] args)
    {
        // `crowd-frames N FRAMES [spread]`: the crowd benchmark's set-up and frames in a plain loop, for a profiler.
        if (args.Length is 3 or 4 && args[0] == "crowd-frames")
        {
            CrowdBenchmarks.RunFrames(int.Parse(args[1]), int.Parse(args[2]), args.Length == 4 && args[3] == "spread");
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
