/*
 * Turns the argument list into one checked set of options, or throws with a message that
 * DesktopApp.Run prints above the usage text before returning 2. Parse walks the list once, left
 * to right, with Value consuming the word after an option that takes one. Rules about combinations
 * run only after that walk, so the order of options does not matter, and a repeated option keeps
 * its last value. Outside Parse, only UseSize changes the result.
 */
using System.Globalization;

namespace RicketyRails.Desktop;

/// <summary>
/// The program's options. <see cref="Parse"/> reads them; a bad option is an error naming it.
/// To add one: a property here, a case in <see cref="Parse"/>, a line in <see cref="USAGE"/>.
/// </summary>
public sealed class CommandLine
{
    public const string USAGE = """
        usage: RicketyRails.Desktop [options]
          --scene NAME        start in scene NAME (default: the title screen)
          --frames N          run N frames, then quit (fixed 1/60 s steps)
          --screenshot PATH   after the frames, write the picture to PATH (PNG); the window stays hidden
          --quality Q         graphics quality: 0 or Fast, 1 or Fantastic (default: the saved setting, else Fantastic)
          --size WxH          window size in pixels (default 1280x720)
          --no-vsync          do not wait for the display between frames
          --headless          run without a window or sound (with --scene and --frames)
          --input FILE        scripted input for --headless or --frames (see the README for the line format)
          --replay FILE       play a recorded run (a replay file from the data folder's replays/), in the window
                              or with --headless; a run the build no longer plays the same is reported out of date
          --report            with --headless: print a JSON line with the cart's final state
          --data-dir PATH     keep progress in PATH (default: the user's data folder)
          --crystals N        start with a balance of N crystals; without --data-dir progress goes to a
                              scratch folder, so the real balance is never touched (for checking the shop)
          --help              show this text
        """;

    /// <summary>
    /// Null here, as in the other nullable options, means the option was not given, which lets
    /// callers apply their own fallback, such as DEFAULT_SCENE for this one.
    /// </summary>
    public string? Scene { get; private set; }
    /// <summary>
    /// Null means no frame limit; after Parse a value is at least 1.
    /// </summary>
    public int? Frames { get; private set; }
    public string? ScreenshotPath { get; private set; }
    public int? Quality { get; private set; }
    public int Width { get; private set; } = 1280;
    public int Height { get; private set; } = 720;
    public bool VSync { get; private set; } = true;
    public bool Help { get; private set; }
    public bool Headless { get; private set; }
    public string? InputPath { get; private set; }
    public string? ReplayPath { get; private set; }
    public bool Report { get; private set; }
    public string? DataDir { get; private set; }
    /// <summary>
    /// Zero is a real balance, so test for null, not for 0, to learn whether one was asked for.
    /// </summary>
    public int? Crystals { get; private set; }

    /// <summary>A replay's window is the size it was recorded at, so its pointer positions land where they did.</summary>
    internal void UseSize(int width, int height)
    {
        // Replaces the default or --size dimensions, so it has to run before the window and the
        // screenshot target are made from them.
        Width = width;
        Height = height;
    }

    /// <summary>Fixed time steps and a hidden window: frames and screenshots repeat exactly.</summary>
    public bool Scripted => Frames is not null || ScreenshotPath is not null;

    /// <summary>Parses <paramref name="args"/>; throws <see cref="CommandLineException"/> naming the bad option.</summary>
    public static CommandLine Parse(IReadOnlyList<string> args)
    {
        var c = new CommandLine();
        // Value also moves i: for "--frames 10 --headless" it goes from 0 to 1 to take "10", and
        // the loop's own step then lands on 2.
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            // The match is exact and case-sensitive: "--Frames" and "--frames=10" both end up as
            // unknown options.
            switch (a)
            {
                case "--scene": c.Scene = Value(args, ref i, a); break;
                case "--frames":
                {
                    string v = Value(args, ref i, a);
                    // NumberStyles.None takes digits only, so "-5", "+5", "1,000" and numbers too
                    // large for an int fail to parse; "0" parses and is turned away by the n < 1
                    // test.
                    if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 1)
                        throw new CommandLineException($"--frames: '{v}' is not a whole number of at least 1");
                    c.Frames = n;
                    break;
                }
                case "--screenshot":
                {
                    string v = Value(args, ref i, a);
                    if (!v.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) throw new CommandLineException($"--screenshot: '{v}' must end in .png");
                    // Made absolute now, so the path stays tied to the directory the program was
                    // started in.
                    c.ScreenshotPath = Path.GetFullPath(v);
                    break;
                }
                case "--quality": c.Quality = ParseQuality(Value(args, ref i, a)); break;
                case "--size":
                {
                    string v = Value(args, ref i, a);
                    var parts = v.Split('x', 'X');
                    // "1280x" splits into "1280" and an empty part, which fails to parse; "1x2x3"
                    // gives three parts and fails the length test. Each side must be 1 to 16384.
                    if (parts.Length != 2 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
                        || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h) || w < 1 || h < 1 || w > 16384 || h > 16384)
                        throw new CommandLineException($"--size: '{v}' is not WIDTHxHEIGHT (for example 1280x720)");
                    c.Width = w; c.Height = h;
                    break;
                }
                case "--no-vsync": c.VSync = false; break;
                case "--headless": c.Headless = true; break;
                case "--report": c.Report = true; break;
                case "--input": c.InputPath = Path.GetFullPath(Value(args, ref i, a)); break;
                case "--replay": c.ReplayPath = Path.GetFullPath(Value(args, ref i, a)); break;
                case "--data-dir": c.DataDir = Path.GetFullPath(Value(args, ref i, a)); break;
                case "--crystals":
                {
                    string v = Value(args, ref i, a);
                    // Zero passes, unlike for --frames. "-5" gets past Value, which only stops at
                    // a double dash, and is refused here because a sign is not a digit.
                    if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n))
                        throw new CommandLineException($"--crystals: '{v}' is not a whole number of 0 or more");
                    c.Crystals = n;
                    break;
                }
                // Only sets a flag: the remaining options are still read and checked, so a bad one
                // is reported instead of the help.
                case "--help" or "-h": c.Help = true; break;
                default: throw new CommandLineException($"unknown option '{a}'");
            }
        }
        // The frame loop saves the picture on its last frame and has a last frame only when Frames
        // is set, so a screenshot alone means one frame.
        if (c.ScreenshotPath is not null && c.Frames is null) c.Frames = 1;
        if (c.Headless && c.ScreenshotPath is not null) throw new CommandLineException("--headless draws nothing, so it cannot take a --screenshot");
        if (c.Report && !c.Headless) throw new CommandLineException("--report needs --headless");
        // A script also drives a window that renders fixed frames (to look at screens reached by play).
        if (c.InputPath is not null && !c.Headless && !c.Scripted) throw new CommandLineException("--input needs --headless or --frames");
        if (c.ReplayPath is not null)
        {
            // The replay names its level, its input and its length.
            if (c.Scene is not null) throw new CommandLineException("--replay plays the level it names; leave out --scene");
            if (c.InputPath is not null) throw new CommandLineException("--replay brings its own input; leave out --input");
            // With --screenshot, --frames is allowed because it picks the moment to picture: 120
            // saves the replay as it looks after its 120th frame.
            if (c.Frames is not null && c.ScreenshotPath is null) throw new CommandLineException("--replay runs as long as the recorded run; leave out --frames");
        }
        else if (c.Headless && c.Frames is null) throw new CommandLineException("--headless needs --frames N");
        return c;
    }

    static int ParseQuality(string v) => v.ToLowerInvariant() switch
    {
        "0" or "fast" => 0,
        "1" or "fantastic" => 1,
        _ => throw new CommandLineException($"--quality: '{v}' is not 0, 1, Fast or Fantastic"),
    };

    static string Value(IReadOnlyList<string> args, ref int i, string option)
    {
        // A next word starting with "--" counts as a missing value, so "--scene --headless" is an
        // error about --scene and not a scene called "--headless".
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
            throw new CommandLineException($"{option} needs a value");
        return args[++i];
    }
}

/// <summary>A command-line option that could not be used.</summary>
public sealed class CommandLineException(string message) : Exception(message);
