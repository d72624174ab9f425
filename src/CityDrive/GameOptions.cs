/*
 * Turns the argument list into one GameOptions, or into an error text when an argument is wrong.
 * Parse walks the list once, cuts a --name=value argument in two and switches on the name;
 * TakeText and TakeInt fetch and check the value, and move the index on when the value was an
 * argument of its own. Nothing but Parse sets the properties, so the object it returns stays as it
 * is for the rest of the run. Program prints Usage or hands the object to GameHost.
 */
using System.Globalization;
using System.Text;

namespace CityDrive;

/// <summary>The command line of the game. Options take their value as the next argument or after '='.</summary>
public sealed class GameOptions
{
    /// <summary>
    /// Both limits are inclusive and hold for width and height alike: 160 passes, 159 is refused.
    /// </summary>
    public const int MinSize = 160;
    public const int MaxSize = 16384;

    public bool Headless { get; private set; }

    /// <summary>
    /// None unless given; Parse lets through only 1 and above.
    /// </summary>
    public int? Frames { get; private set; }

    public string? ScreenshotPath { get; private set; }

    /// <summary>
    /// A full path, resolved against the current directory while parsing. GameHost also looks at
    /// whether it is set when it registers the scenes.
    /// </summary>
    public string? InputScriptPath { get; private set; }

    /// <summary>
    /// Any non-empty text gets through Parse; GameHost checks the name against the registered
    /// scenes and returns 2 for an unknown one.
    /// </summary>
    public string? Scene { get; private set; }

    public string? DataDir { get; private set; }

    /// <summary>
    /// Width and height are set independently: --width 1920 alone gives 1920 by 720. The defaults
    /// are written out again in BuildUsage and must change together with it.
    /// </summary>
    public int Width { get; private set; } = 1280;

    public int Height { get; private set; } = 720;

    public bool Fullscreen { get; private set; }

    /// <summary>The graphics quality level to start at (its index, Low first), or none for the default.</summary>
    public int? Quality { get; private set; }

    /// <summary>Whether the command line chose the window's size or mode (then no stored resolution applies).</summary>
    public bool WindowSizeGiven { get; private set; }

    public bool Help { get; private set; }

    /// <summary>The room service's address as HOST:PORT, or none (then CITYDRIVE_SERVER, else this machine).</summary>
    public string? Server { get; private set; }

    /// <summary>Development mode: the debug panel and development logs.</summary>
    public bool Dev { get; private set; }

    /// <summary>The seed of the game's random source, so that a scripted run meets the same city life and missions.</summary>
    public int? Seed { get; private set; }

    /// <summary>Where to write a WAV file of the first <see cref="AudioDumpSeconds"/> of the mixed sound, or none.</summary>
    public string? AudioDumpPath { get; private set; }

    /// <summary>
    /// Stays 0 while AudioDumpPath is none; Parse sets the two together.
    /// </summary>
    public double AudioDumpSeconds { get; private set; }

    /// <summary>The quality levels' names, lowest first, as the platform's quality table has them.</summary>
    private static readonly string[] QualityNames = { "low", "medium", "high" };

    /// <summary>
    /// The initializer builds the text once, and later reads return the same string.
    /// </summary>
    public static string Usage { get; } = BuildUsage();

    /// <summary>Reads the arguments; on a mistake returns none and says what was wrong in <paramref name="error"/>.</summary>
    public static GameOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        // Options may come in any order, and a repeated one overwrites its earlier value. Parsing
        // does not stop at --help, so a mistake after it still gives an error instead of the
        // usage.
        var o = new GameOptions();
        error = null;
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string? inline = null;
            // Only the first '=' splits, so a value may hold more of them: --data-dir=a=b gives
            // "a=b". The test eq > 2 asks for at least one character of name after the dashes;
            // "--=x" stays whole and ends as an unknown option.
            var eq = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                inline = arg[(eq + 1)..];
                arg = arg[..eq];
            }

            switch (arg)
            {
                case "--help" or "-h":
                    o.Help = true;
                    break;
                case "--headless":
                    o.Headless = true;
                    break;
                case "--dev":
                    o.Dev = true;
                    break;
                case "--seed":
                    // TakeInt gets i by reference: for "--seed 7" it moves i onto the 7, and the
                    // loop's own step then passes it; for "--seed=7" i stays put.
                    if (!TakeInt(args, ref i, inline, arg, 0, int.MaxValue, out var seed, out error)) return null;
                    o.Seed = seed;
                    break;
                case "--fullscreen":
                    o.Fullscreen = true;
                    // Marks the size as chosen although no number was given, so that GameHost does
                    // not apply the stored resolution over the full-screen mode.
                    o.WindowSizeGiven = true;
                    break;
                case "--frames":
                    if (!TakeInt(args, ref i, inline, arg, 1, int.MaxValue, out var frames, out error)) return null;
                    o.Frames = frames;
                    break;
                case "--width":
                    if (!TakeInt(args, ref i, inline, arg, MinSize, MaxSize, out var width, out error)) return null;
                    o.Width = width;
                    o.WindowSizeGiven = true;
                    break;
                case "--height":
                    if (!TakeInt(args, ref i, inline, arg, MinSize, MaxSize, out var height, out error)) return null;
                    o.Height = height;
                    o.WindowSizeGiven = true;
                    break;
                case "--screenshot":
                    if (!TakeText(args, ref i, inline, arg, out var shot, out error)) return null;
                    o.ScreenshotPath = shot;
                    break;
                case "--input-script":
                    if (!TakeText(args, ref i, inline, arg, out var script, out error)) return null;
                    // Made absolute now, so a later change of the current directory cannot point
                    // it at another file.
                    o.InputScriptPath = Path.GetFullPath(script);
                    break;
                case "--scene":
                    if (!TakeText(args, ref i, inline, arg, out var scene, out error)) return null;
                    o.Scene = scene;
                    break;
                case "--audio-dump":
                    if (!TakeText(args, ref i, inline, arg, out var dump, out error)) return null;
                    // The seconds are the argument after the path, in either form: "--audio-dump
                    // a.wav 5" or "--audio-dump=a.wav 5". The invariant culture keeps '.' as the
                    // decimal point on every machine. The range test is written as a negation so
                    // that NaN, for which each comparison is false, is refused too.
                    if (i + 1 >= args.Count || !double.TryParse(args[i + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds)
                        || !(seconds >= 0.1 && seconds <= 600))
                    {
                        error = $"Option {arg} needs a path and a number of seconds from 0.1 to 600.";
                        return null;
                    }
                    // Steps over the seconds, which would otherwise be read as an unknown option.
                    i++;
                    o.AudioDumpPath = dump;
                    o.AudioDumpSeconds = seconds;
                    break;
                case "--server":
                    if (!TakeText(args, ref i, inline, arg, out var server, out error)) return null;
                    // Checks the form only and drops the parsed result; the text itself is kept,
                    // and GameHost passes it to RoomAddress.Choose.
                    if (!Platform.Network.RoomAddress.TryParse(server, out _))
                    {
                        error = $"Option {arg} needs HOST:PORT, not '{server}'.";
                        return null;
                    }
                    o.Server = server;
                    break;
                case "--quality":
                    if (!TakeText(args, ref i, inline, arg, out var quality, out error)) return null;
                    // The position in QualityNames is the level itself, so the order of that array
                    // matters: "HIGH" matches without regard to case and gives 2.
                    var level = Array.FindIndex(QualityNames, n => n.Equals(quality, StringComparison.OrdinalIgnoreCase));
                    if (level < 0)
                    {
                        error = $"Option {arg} needs one of {string.Join(", ", QualityNames)}, not '{quality}'.";
                        return null;
                    }
                    o.Quality = level;
                    break;
                case "--data-dir":
                    if (!TakeText(args, ref i, inline, arg, out var dir, out error)) return null;
                    o.DataDir = dir;
                    break;
                default:
                    // Quotes args[i] and not arg, so the user sees the argument as typed, with its
                    // '=' part.
                    error = $"Unknown option '{args[i]}'.";
                    return null;
            }

            // The 'or' patterns all belong to the 'is' test, so this reads: a value was attached,
            // and the option is one of these. The switch has already set the flag for "--dev=1",
            // which does no harm because the object is dropped with the error. An option that
            // takes no value must be added to this list as well as to the switch.
            if (inline != null && arg is "--help" or "-h" or "--headless" or "--fullscreen" or "--dev")
            {
                error = $"Option {arg} takes no value.";
                return null;
            }
        }
        return o;
    }

    /// <summary>
    /// Gives the attached value if there is one, else the next argument, moving i onto it. A next
    /// argument that starts with "--" counts as the next option, so "--scene --dev" reports a
    /// missing value; a text that does start that way must be attached with '='. A single dash is
    /// let through, so "--seed -5" reaches TakeInt and fails on the range there.
    /// </summary>
    private static bool TakeText(IReadOnlyList<string> args, ref int i, string? inline, string name, out string value, out string? error)
    {
        error = null;
        if (inline != null)
        {
            value = inline;
        }
        else if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
        {
            value = args[++i];
        }
        else
        {
            value = "";
        }
        // Catches a missing value and an empty one, such as "--scene=", with the same message.
        if (value.Length == 0)
        {
            error = $"Option {name} needs a value.";
            return false;
        }
        return true;
    }

    /// <summary>
    /// Takes a whole number from min to max, both included. A number too large for an int fails in
    /// TryParse and gets the same message as one out of range. On failure value may still hold the
    /// number read, so callers must go by the result.
    /// </summary>
    private static bool TakeInt(IReadOnlyList<string> args, ref int i, string? inline, string name, int min, int max, out int value, out string? error)
    {
        value = 0;
        if (!TakeText(args, ref i, inline, name, out var text, out error)) return false;
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value) || value < min || value > max)
        {
            // A max of int.MaxValue means no upper limit worth telling, so the message names only
            // the lower one.
            error = max == int.MaxValue
                ? $"Option {name} needs a whole number of at least {min}, not '{text}'."
                : $"Option {name} needs a whole number from {min} to {max}, not '{text}'.";
            return false;
        }
        return true;
    }

    /// <summary>
    /// Written by hand, not derived from the switch in Parse: a new option, default or quality name
    /// has to be entered here too.
    /// </summary>
    private static string BuildUsage()
    {
        var b = new StringBuilder();
        b.AppendLine("Usage: CityDrive [options]");
        b.AppendLine();
        b.AppendLine("  --headless          run without a window, sound or devices (1/60 s per frame)");
        b.AppendLine("  --frames N          run N frames, then exit");
        b.AppendLine("  --screenshot PATH   save the last frame drawn as a PNG picture at PATH");
        b.AppendLine("  --scene NAME        start in the scene NAME instead of the first scene");
        b.AppendLine("  --input-script FILE replay the mouse and key input in FILE instead of reading the devices");
        b.AppendLine("  --data-dir DIR      keep saves, settings and the log in DIR");
        b.AppendLine("  --server HOST:PORT  play online through the room service there (default: $CITYDRIVE_SERVER, else");
        b.AppendLine("                      127.0.0.1:40870, served by this game itself when nothing else serves it)");
        b.AppendLine("  --audio-dump PATH S write the first S seconds of the mixed sound to the WAV file PATH");
        b.AppendLine("  --width N           window width in pixels (default 1280)");
        b.AppendLine("  --height N          window height in pixels (default 720)");
        b.AppendLine("  --fullscreen        fill the screen");
        b.AppendLine("  --seed N            seed the game's random source with N (scripted runs repeat)");
        b.AppendLine("  --dev               development mode: the debug panel (F2) in the game scene");
        b.AppendLine("  --quality LEVEL     start at the graphics quality low, medium or high (default high; low when drawn in software)");
        b.AppendLine("  --help              show this help");
        b.AppendLine();
        b.AppendLine("Saves and the log live in $CITYDRIVE_DATA_DIR, else $XDG_DATA_HOME/CityDrive, else ~/.local/share/CityDrive.");
        return b.ToString();
    }
}
