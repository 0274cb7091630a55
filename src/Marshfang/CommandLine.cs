/*
 * Turns the argument list into one options object in a single left-to-right pass. Parse splits off
 * a value written after '=', picks a case by option name, and each case fetches its value and
 * passes it through a small checker before storing it. Rules that involve two options, or the
 * script file on disk, wait until the loop has ended. The first problem found throws, so a caller
 * gets a fully checked result or none.
 */
using System.Globalization;
using Marshfang.Platform.Hosting;

namespace Marshfang;

/// <summary>Reads `marshfang [options]` into run options; any fault is a <see cref="UsageException"/>.</summary>
public static class CommandLine
{
    /// <summary>
    /// Kept by hand alongside the switch in Parse, so a new option needs an entry in both. Parse
    /// has no case for the save forms: given one, it throws the unknown option error.
    /// </summary>
    public const string Usage =
        "usage: marshfang [--headless] [--frames N] [--fixed-dt S] [--seed N] [--scene NAME] [--data-dir DIR] [--content DIR]\n" +
        "                 [--frame-times FILE] [--pref KEY=INT]... [--pref Language=NAME] [--script FILE] [--report FILE] [--probe PATH]... [--trace-every N]\n" +
        "                 [--screenshot FILE] [--window WxH] [--audio-out FILE] [--log-category NAME]...\n" +
        "       marshfang save dump FILE | marshfang save import JSON FILE";

    /// <summary>Shortest headless frame: a ten-thousandth of a second.</summary>
    public const float MinFixedDeltaTime = 0.0001f;

    public static RunOptions Parse(IReadOnlyList<string> args)
    {
        var o = new RunOptions();
        for (int i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string? inline = null;
            // Only the first '=' splits, so "--pref=volume=3" becomes "--pref" with "volume=3",
            // which the --pref case splits again. The name needs at least one character after the
            // dashes, so "--=3" stays whole and is rejected as unknown.
            if (arg.StartsWith("--", StringComparison.Ordinal) && arg.IndexOf('=') is int eq and > 2)
            {
                inline = arg[(eq + 1)..];
                arg = arg[..eq];
            }
            // Moves the loop index when it takes the next argument, so a case must call it once
            // and keep the result; a second call would swallow another argument. The next argument
            // is taken as it stands, even with a leading dash, which lets "--seed -5" work. An
            // inline value wins even when empty.
            string Value()
            {
                if (inline != null) return inline;
                if (i + 1 >= args.Count) throw new UsageException($"{arg} needs a value");
                return args[++i];
            }
            switch (arg)
            {
                case "--headless": NoValue(arg, inline); o.Headless = true; break;
                case "--frames": o.Frames = Int(arg, Value(), min: 0); break;
                case "--fixed-dt":
                    var s = Value();
                    // The range test is written as a negated "inside" check because NaN parses as
                    // a float and fails both comparisons; testing for "outside" would let it
                    // through.
                    if (!float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var dt) || !(dt >= MinFixedDeltaTime && dt <= 1))
                        throw new UsageException($"--fixed-dt: '{s}' is not a frame time in seconds (from {MinFixedDeltaTime} to 1)");
                    o.FixedDeltaTime = dt;
                    break;
                case "--frame-times": o.FrameTimes = FrameTimes.Load(NonEmpty(arg, Value())); break;
                case "--seed": o.Seed = Int(arg, Value(), min: int.MinValue); break;
                case "--scene": o.Scene = NonEmpty(arg, Value()); break;
                case "--data-dir": o.DataDirectory = Path.GetFullPath(NonEmpty(arg, Value())); break;
                case "--content": o.ContentDirectory = ContentFolder(NonEmpty(arg, Value())); break;
                case "--pref":
                    var kv = Value();
                    int sep = kv.IndexOf('=');
                    // Covers both a missing '=' (-1) and an empty key (0).
                    if (sep <= 0) throw new UsageException($"--pref: '{kv}' is not KEY=INT");
                    if (kv[..sep] == Marshfang.Game.Kit.Strings.LanguageKey)
                    {
                        // The one text preference: a language's name, as its strings file is named.
                        var lang = kv[(sep + 1)..];
                        if (!Marshfang.Game.Kit.Strings.IsLanguageName(lang))
                            throw new UsageException($"--pref {kv[..sep]}: '{lang}' is not a language name (lower-case letters and '-', as content/strings/NAME.json)");
                        o.TextPrefs[kv[..sep]] = lang;
                        break;
                    }
                    o.Prefs[kv[..sep]] = Int("--pref " + kv[..sep], kv[(sep + 1)..], min: int.MinValue);
                    break;
                case "--script": o.ScriptPath = NonEmpty(arg, Value()); break;
                case "--report": o.ReportPath = NonEmpty(arg, Value()); break;
                case "--probe": o.Probes.Add(NonEmpty(arg, Value())); break;
                case "--trace-every": o.TraceEvery = Int(arg, Value(), min: 1); break;
                case "--screenshot": o.ScreenshotPath = NonEmpty(arg, Value()); break;
                case "--window":
                    var size = Value();
                    var parts = size.Split('x');
                    // NumberStyles.None accepts digits only, so signs and spaces fail. Both limits
                    // are inclusive, and the separator must be a lower-case x.
                    if (parts.Length != 2 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var ww)
                        || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var wh) || ww is < 640 or > 7680 || wh is < 360 or > 4320)
                        throw new UsageException($"--window: '{size}' is not a window size WIDTHxHEIGHT from 640x360 to 7680x4320");
                    (o.WindowWidth, o.WindowHeight) = (ww, wh);
                    break;
                case "--audio-out": o.AudioOutPath = NonEmpty(arg, Value()); break;
                case "--log-category": o.LogCategories.Add(NonEmpty(arg, Value())); break;
                // Quotes args[i] rather than arg, so the message shows the option with any
                // "=value" part as typed.
                default: throw new UsageException($"unknown option '{args[i]}' (see --help)");
            }
        }
        // Checked after the loop so that the order of the options does not matter.
        if (o.Headless && o.ScreenshotPath != null) throw new UsageException("--screenshot needs the window; it cannot be used with --headless");
        if (o.FrameTimes != null && !o.Headless) throw new UsageException("--frame-times is for the headless host; a window has its own frame times");
        if (o.ScriptPath != null && !File.Exists(o.ScriptPath)) throw new UsageException($"--script: file '{o.ScriptPath}' does not exist");
        return o;
    }

    /// <summary>A folder that holds the game's content: at least a scenes/ folder.</summary>
    private static string ContentFolder(string dir)
    {
        // The absolute path is what gets stored, while the errors quote the folder as typed.
        var full = Path.GetFullPath(dir);
        if (!Directory.Exists(full)) throw new UsageException($"--content: '{dir}' is not a folder");
        if (!Directory.Exists(Path.Combine(full, "scenes"))) throw new UsageException($"--content: '{dir}' has no scenes folder (expected DIR/scenes/NAME.json)");
        return full;
    }

    private static void NoValue(string arg, string? inline)
    {
        // Tests for null, not empty, so "--headless=" is refused as well as "--headless=1".
        if (inline != null) throw new UsageException($"{arg} takes no value");
    }

    private static string NonEmpty(string arg, string v) =>
        string.IsNullOrWhiteSpace(v) ? throw new UsageException($"{arg} needs a non-empty value") : v;

    private static int Int(string arg, string v, int min)
    {
        // Numbers too large for an int fail to parse and get the same error. The minimum also
        // picks the wording: only 0 and 1 have their own, so another bound would need a new
        // message to be named in the error.
        if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) || n < min)
            throw new UsageException(min == 0 ? $"{arg}: '{v}' is not a whole number of 0 or more"
                : min == 1 ? $"{arg}: '{v}' is not a whole number of 1 or more"
                : $"{arg}: '{v}' is not a whole number");
        return n;
    }
}
