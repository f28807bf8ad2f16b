/*
 * Turns the argument list into one object that the entry point reads to start a tool or the game.
 * Parse is the way in: it either hands the arguments over to a named command unread, or walks the
 * options one by one, filling properties as it goes. Any mistake ends the walk through Fail, so a
 * caller gets a complete object or null with a message, never a half-read one. ChooseLanguage is a
 * later, separate step, since an unknown language code is only worth a warning and must not stop
 * the game.
 */
using System.Globalization;
using MapleLane.Engine.Platform;

namespace MapleLane;

/// <summary>
/// The executable's arguments. A first argument that is not an option names a command (its own arguments follow);
/// otherwise every argument is an option of the game.
/// </summary>
public sealed class CommandLine
{
    /// <summary>
    /// Both limits are inclusive and apply to each side: 240x240 passes, 239x900 does not.
    /// </summary>
    public const int MinWindowSize = 240;
    public const int MaxWindowSize = 16384;

    /// <summary>
    /// Plain text that nothing checks against the code: a new option must be added here and in
    /// Parse's switch, a new command here and in Program.Main's.
    /// </summary>
    public const string Usage = """
        Usage: MapleLane [options]
               MapleLane COMMAND [arguments]

        Options:
          --data-dir DIR      keep saves, preferences and the log in DIR
          --assets DIR        read the game's content from DIR
          --window WxH        window size in pixels (default 1600x900)
          --fullscreen        start in full screen (F11 switches at any time)
          --lang CODE         play in this language (for example en, fr, zh-Hans, zh-Hant, nb)
          --log               write the developer log
          --frames N          quit after N frames
          --screenshot FILE   save the last frame as a PNG picture
          --report-buttons    log where the buttons on screen are, and the objects and surfaces in view (for scripted runs)
          --help              show this text

        Commands:
          imagecheck FILE     exit 0 when the PNG picture FILE is not blank
          tables dump FILE    print a built table (or the configuration bundle) as JSON
          archive dump [FILE] print the save archive (default: the player's) as indented JSON;
                              the places, drawer entries and transport lists it holds go to standard error
          archive check [FILE]
                              read the save archive as the game would and name the records it would drop
        """;

    public string? Command { get; private set; }
    public IReadOnlyList<string> CommandArguments { get; private set; } = [];
    public string? DataDir { get; private set; }
    public string? Assets { get; private set; }
    /// <summary>
    /// Set together with WindowHeight or not at all; null leaves the default size to the caller.
    /// </summary>
    public int? WindowWidth { get; private set; }
    public int? WindowHeight { get; private set; }
    public bool Fullscreen { get; private set; }
    /// <summary>
    /// The code as typed; Parse checks only that it is not blank, and ChooseLanguage decides
    /// whether it is known.
    /// </summary>
    public string? Language { get; private set; }
    public bool ShowLog { get; private set; }
    public int? Frames { get; private set; }
    public string? Screenshot { get; private set; }
    public bool Help { get; private set; }
    public bool ReportButtons { get; private set; }

    /// <summary>Reads the arguments; null with <paramref name="error"/> set when they make no sense.</summary>
    public static CommandLine? Parse(IReadOnlyList<string> args, out string? error)
    {
        var line = new CommandLine();
        error = null;
        // With no arguments at all the loop below has nothing to do, and the result is a game
        // started with defaults.
        if (args.Count > 0 && !args[0].StartsWith('-'))
        {
            line.Command = args[0];
            // Options after a command are not interpreted here: "imagecheck --help" passes
            // "--help" on to the command.
            line.CommandArguments = args.Skip(1).ToArray();
            return line;
        }
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string? inline = null;
            var eq = arg.IndexOf('=');
            // Splits "--lang=en" into "--lang" and "en". The test eq > 2 demands a name between
            // the dashes and the sign, so "--=x" stays whole and is reported as unknown. Only the
            // first sign splits, so a folder name may itself contain one.
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                inline = arg[(eq + 1)..];
                arg = arg[..eq];
            }

            // Fetches the current option's value and, when it is the next argument, moves i past
            // it so that the loop does not read it as an option. It must therefore be called just
            // once per option.
            string? Value()
            {
                if (inline != null) return inline;
                // A following "--" argument is left alone, so "--lang --log" reports a missing
                // language. A single dash is accepted as a value, which lets a folder name begin
                // with one.
                if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) return args[++i];
                return null;
            }

            switch (arg)
            {
                case "--help" or "-h":
                    line.Help = true;
                    break;
                case "--fullscreen":
                    line.Fullscreen = true;
                    break;
                case "--log":
                    line.ShowLog = true;
                    break;
                case "--report-buttons":
                    line.ReportButtons = true;
                    break;
                case "--data-dir":
                    line.DataDir = Value();
                    if (string.IsNullOrWhiteSpace(line.DataDir)) return Fail(out error, "--data-dir needs a folder");
                    break;
                case "--assets":
                    line.Assets = Value();
                    if (string.IsNullOrWhiteSpace(line.Assets)) return Fail(out error, "--assets needs a folder");
                    break;
                case "--lang":
                    line.Language = Value();
                    if (string.IsNullOrWhiteSpace(line.Language)) return Fail(out error, "--lang needs a language code, for example en or zh-Hans");
                    break;
                case "--window":
                    // A missing value arrives as null, which TryParseSize refuses like any
                    // malformed size.
                    if (!TryParseSize(Value(), out var w, out var h))
                        return Fail(out error, $"--window needs a size like 1600x900, each side from {MinWindowSize} to {MaxWindowSize}");
                    line.WindowWidth = w;
                    line.WindowHeight = h;
                    break;
                case "--frames":
                    // NumberStyles.None admits digits only, so "-5", "+5" and " 5" fail, as does a
                    // number too large for an int; the n <= 0 test then removes zero.
                    if (!int.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n <= 0)
                        return Fail(out error, "--frames needs a whole number above 0");
                    line.Frames = n;
                    break;
                case "--screenshot":
                    line.Screenshot = Value();
                    if (string.IsNullOrWhiteSpace(line.Screenshot)) return Fail(out error, "--screenshot needs a file name");
                    if (!line.Screenshot.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                        return Fail(out error, "--screenshot writes PNG pictures; the file name must end in .png");
                    break;
                default:
                    return Fail(out error, arg.StartsWith('-') ? $"unknown option {arg}" : $"unexpected argument {arg}");
            }
            // The pattern covers all five names, so "--log=yes" is refused here. It comes after
            // the switch, so the flag is already set, but Fail discards the object.
            if (inline != null && arg is "--help" or "-h" or "--fullscreen" or "--log" or "--report-buttons")
                return Fail(out error, $"{arg} takes no value");
        }
        return line;
    }

    /// <summary>
    /// The language --lang asks for, or null to keep the system's; an unknown code keeps the system's and sets
    /// <paramref name="warning"/> to the line to log.
    /// </summary>
    public SystemLanguage? ChooseLanguage(SystemLanguage systemLanguage, out string? warning)
    {
        warning = null;
        if (Language == null) return null;
        // A real culture the game has no texts for is as unknown here as a typo.
        if (SystemLanguages.FromName(Language) is { } chosen and not SystemLanguage.Unknown) return chosen;
        warning = $"--lang {Language}: not a language code this game knows; keeping the system language {systemLanguage}";
        return null;
    }

    /// <summary>
    /// Reads "1600x900" as 1600 and 900. On failure the out values may hold a partly read size, so
    /// callers must look at the result first.
    /// </summary>
    static bool TryParseSize(string? text, out int width, out int height)
    {
        width = height = 0;
        if (text == null) return false;
        var x = text.IndexOfAny(['x', 'X']);
        // x > 0 rejects both a missing separator (-1) and an empty width such as "x900". A second
        // separator stays in the height text, so "1600x900x2" fails to parse.
        return x > 0
            && int.TryParse(text.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(text.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width is >= MinWindowSize and <= MaxWindowSize
            && height is >= MinWindowSize and <= MaxWindowSize;
    }

    /// <summary>
    /// Sets the message and returns null in one expression, so that each check in Parse can end
    /// with a single return.
    /// </summary>
    static CommandLine? Fail(out string? error, string message)
    {
        error = message;
        return null;
    }
}
