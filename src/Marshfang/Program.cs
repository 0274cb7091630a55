using System.Runtime.InteropServices;
using Marshfang.Game.Art.Sounds;
using Marshfang.Game.Setup;
using Marshfang.Game.Wildlife;
using Marshfang.Platform.Hosting;

namespace Marshfang;

public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] is "--help" or "-h")
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }
        if (GameCommands.TryRun(args, Console.Out, Console.Error, out int commandExit)) return commandExit;
        return Run(args);
    }

    /// <summary>
    /// Plays the game (or a scripted, measured run of it). 0: done, 2: bad command line or input, 3: a script step
    /// could not be carried out when it fell due (the run ends there, its report is written), 1: crash.
    /// </summary>
    public static int Run(IReadOnlyList<string> args)
    {
        GameRun? run = null;
        bool stopAsked = false;
        // Ctrl+C, a terminal closing or a stop from the system end the run the normal way: its report is written,
        // its sound file finished and nothing is left half-written. A second one ends it at once.
        void OnStop(PosixSignalContext context)
        {
            var current = run;
            if (current == null || stopAsked) return; // before the run exists, or asked twice: the usual way out
            stopAsked = true;
            context.Cancel = true;
            current.RequestStop(context.Signal.ToString());
        }
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnStop);
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnStop);
        using var hangUp = PosixSignalRegistration.Create(PosixSignal.SIGHUP, OnStop);
        try
        {
            var options = CommandLine.Parse(args);
            SoundBank.WarmUpShortSounds();
            CreatureFactory.WarmUp();
            // Compile the engine and the game in the background while the first scene loads.
            CodeWarmup.Start(new[] { typeof(GameSetup).Assembly });
            Marshfang.Platform.Physics.PhysicsWarmup.Start();
            run = new GameRun(options, GameSetup.Configure, GameSetup.Setup);
            if (options.Headless) HeadlessHost.Run(run, options);
            else WindowHost.Run(run, options);
            if (run.ScriptFailed)
            {
                Console.Error.WriteLine("marshfang: " + run.ScriptFailureText);
                return 3;
            }
            return 0;
        }
        catch (UsageException ex)
        {
            Console.Error.WriteLine("marshfang: " + ex.Message);
            return 2;
        }
        catch (Exception ex)
        {
            var text = $"marshfang: crashed: {ex}";
            if (run != null) run.Engine.Log.Error(text);
            else Console.Error.WriteLine(text);
            return 1;
        }
        finally
        {
            run?.Dispose();
        }
    }
}
