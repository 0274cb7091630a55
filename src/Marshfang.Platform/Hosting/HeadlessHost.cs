namespace Marshfang.Platform.Hosting;

/// <summary>
/// Runs the game with no window and no native call: a fixed frame time (or the frame times of a file, in a cycle),
/// input from the script only.
/// </summary>
public static class HeadlessHost
{
    public static void Run(GameRun run, RunOptions options)
    {
        run.Start();
        var times = options.FrameTimes;
        while (!run.Finished)
        {
            run.Frame(times?.Next() ?? options.FixedDeltaTime);
            run.FrameDone();
        }
        run.Finish();
    }
}
