namespace Marshfang.Platform.Hosting;

/// <summary>What one run of the game is asked to do: everything the command line can say.</summary>
public sealed class RunOptions
{
    public bool Headless { get; set; }

    /// <summary>Stop after this many frames; null runs until the player quits.</summary>
    public int? Frames { get; set; }

    /// <summary>Frame time of the headless host, in seconds.</summary>
    public float FixedDeltaTime { get; set; } = 1f / 60f;

    /// <summary>Uneven frame times for the headless host (in place of <see cref="FixedDeltaTime"/>), played in a cycle.</summary>
    public FrameTimes? FrameTimes { get; set; }

    public int Seed { get; set; }

    /// <summary>Start scene; null means the first scene of the build.</summary>
    public string? Scene { get; set; }

    public string? DataDirectory { get; set; }

    /// <summary>Folder to read content from (scenes/, prefabs/, assets/, build.json) in place of the built-in one.</summary>
    public string? ContentDirectory { get; set; }
    public Dictionary<string, int> Prefs { get; } = new(StringComparer.Ordinal);

    /// <summary>Text preferences to set before the first frame (the language).</summary>
    public Dictionary<string, string> TextPrefs { get; } = new(StringComparer.Ordinal);
    public string? ScriptPath { get; set; }
    public string? ReportPath { get; set; }
    public List<string> Probes { get; } = new();
    public int TraceEvery { get; set; } = 10;
    public string? ScreenshotPath { get; set; }

    /// <summary>Size of the window when it opens, in pixels.</summary>
    public int WindowWidth { get; set; } = 1280;
    public int WindowHeight { get; set; } = 720;
    public List<string> LogCategories { get; } = new();

    /// <summary>Write the run's mixed sound to this WAV file (both hosts).</summary>
    public string? AudioOutPath { get; set; }

    /// <summary>The data directory used when none is given: the user's application data folder.</summary>
    public static string DefaultDataDirectory()
    {
        var root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(root)) root = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, "Marshfang");
    }
}
