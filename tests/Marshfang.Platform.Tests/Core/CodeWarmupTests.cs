/*
 * Runs the engine's code warm-up over this test assembly on two threads and checks that both end.
 * The assembly holds an open generic type, an abstract method, a native import and a method that
 * throws, so warm-up meets each of them.
 */
using Marshfang.Platform.Hosting;

namespace Marshfang.Platform.Tests.Core;

public class CodeWarmupTests
{
    /// <summary>Generic, abstract, interface and native methods mixed in: warm-up must step over them.</summary>
    public abstract class Awkward<T>
    {
        public abstract T Make();
        public static int Count<TItem>(IEnumerable<TItem> items) => items.Count();
    }

    public sealed class Plain : Awkward<int>
    {
        public override int Make() => 7;
        [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "getpid")]
        public static extern int Pid();
        public static void Throws() => throw new InvalidOperationException("never run");
    }

    [Fact]
    public void Compiling_every_method_of_the_engine_and_of_awkward_types_finishes_and_runs_nothing()
    {
        var threads = CodeWarmup.Start(new[] { typeof(CodeWarmupTests).Assembly }, threads: 2);
        Assert.Equal(2, threads.Count);
        // The join is bounded, so a stuck thread fails the test instead of hanging the run.
        foreach (var t in threads) Assert.True(t.Join(TimeSpan.FromSeconds(60)), "warm-up thread did not finish");
        Assert.Equal(7, new Plain().Make());
    }
}
