namespace Marshfang.Platform.Hosting;

/// <summary>Runs the game with no window and no native call: a fixed frame time, input from the script only.</summary>
public static class HeadlessHost
{
    public static void Run(GameRun run, RunOptions options)
    {
        run.Start();
        while (!run.Finished)
        {
            run.Frame(options.FixedDeltaTime);
            run.FrameDone();
        }
        run.Finish();
    }
}
