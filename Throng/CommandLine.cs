/*
 * Turns the program's arguments into one options object, or into a single message about the first
 * argument that is wrong. Parse walks the list once from left to right; an option that takes a
 * value pulls the next argument in through a local function that moves the loop's own index.
 * Values are checked as they are read, against the demo table, the text catalogue's languages or
 * the path rules, and every failure leaves through Fail, so a caller gets either options or an
 * error text, not both. Text typed by the user goes through Show before a message quotes it.
 */
using System.Globalization;
using Engine.Core;
using Framework.Localization;

namespace Throng;

/// <summary>The program's options; <see cref="Parse"/> reports the first bad one.</summary>
public sealed class CommandLine
{
    /// <summary>The help text; the languages are the text catalogue's.</summary>
    public static string Usage => $"""
        Usage: Throng [options]

        Options:
          --help               show this help and exit
          --data-dir DIR       keep preferences and logs in DIR (default: $XDG_DATA_HOME/throng)
          --frames N           quit after N frames
          --headless           run without a window
          --screenshot FILE    save the last drawn frame as a PNG file when quitting
          --demo NAME          show a demo of the engine instead of the game: animation or framework
          --language CODE      show texts in this language instead of the desktop's: {string.Join(", ", LanguageCodes())}
        """;

    /// <summary>The demo scenes by the name given to --demo.</summary>
    public static readonly IReadOnlyDictionary<string, string> Demos = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["animation"] = "AnimationDemo.json",
        ["framework"] = "FrameworkDemo.json",
        ["showcase"] = "Showcase.json",
    };

    /// <summary>
    /// Null or false in these properties means the option was not given; Parse fills them in, and
    /// outside code can only read them.
    /// </summary>
    public bool Help { get; private set; }
    public string? DataDir { get; private set; }
    public int? Frames { get; private set; }
    public bool Headless { get; private set; }
    public string? Screenshot { get; private set; }
    public string? Demo { get; private set; }
    public SystemLanguage? Language { get; private set; }

    /// <summary>The codes --language takes: one per language of the game's text catalogue, in its order.</summary>
    public static IReadOnlyList<string> LanguageCodes()
    {
        // Languages without a code are skipped and a repeated code is kept once. With no catalogue
        // the list is empty, and --language then refuses every value.
        var codes = new List<string>();
        foreach (LanguageData data in LocalizationStorage.Load()?.LanguagesData ?? new List<LanguageData>())
            if (DeviceLanguage.CodeOf(data.Language) is { } code && !codes.Contains(code))
                codes.Add(code);
        return codes;
    }

    /// <summary>Reads the options; on failure returns none and sets <paramref name="error"/> to what is wrong.</summary>
    public static CommandLine? Parse(IReadOnlyList<string> args, out string? error)
    {
        var options = new CommandLine();
        // Holds the options seen so far, with -h stored as --help so that "-h --help" counts as a
        // repeat. Values taken by Value() never reach this check.
        var given = new HashSet<string>(StringComparer.Ordinal);
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            if (arg.StartsWith('-') && !given.Add(arg is "-h" ? "--help" : arg))
                return Fail($"{Show(arg)} is given twice", out error);
            string? Value()
            {
                // Only a leading "--" marks the next argument as an option, so "--frames -5" takes
                // -5 as the value and the number check can quote it. Advancing i here keeps the
                // loop from reading the value as an option.
                if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    return args[++i];
                return null;
            }
            switch (arg)
            {
                case "--help" or "-h":
                    options.Help = true;
                    break;
                case "--headless":
                    options.Headless = true;
                    break;
                case "--data-dir":
                    options.DataDir = Value();
                    if (PathProblem(options.DataDir) is { } folderProblem)
                        return Fail($"--data-dir needs a folder{folderProblem}", out error);
                    break;
                case "--frames":
                    string? n = Value();
                    // NumberStyles.None allows digits only, so "+5", " 5" and "1,000" fail, as
                    // does a number too large for an int; 0 parses and is caught by the range
                    // test.
                    if (n is null || !int.TryParse(n, NumberStyles.None, CultureInfo.InvariantCulture, out int frames) || frames < 1)
                        return Fail($"--frames needs a whole number of at least 1{(n is null ? "" : $", not '{Show(n)}'")}", out error);
                    options.Frames = frames;
                    break;
                case "--screenshot":
                    options.Screenshot = Value();
                    if (PathProblem(options.Screenshot) is { } fileProblem)
                        return Fail($"--screenshot needs a file name{fileProblem}", out error);
                    break;
                case "--demo":
                    string? demo = Value();
                    if (demo is null || !Demos.ContainsKey(demo))
                        return Fail($"--demo needs one of {string.Join(", ", Demos.Keys)}{(demo is null ? "" : $", not '{Show(demo)}'")}", out error);
                    options.Demo = demo;
                    break;
                case "--language":
                    string? code = Value();
                    IReadOnlyList<string> codes = LanguageCodes();
                    // A language can be known and still have no texts, so its code must also be in
                    // the catalogue's list.
                    if (!DeviceLanguage.TryParse(code, out SystemLanguage language) || !codes.Contains(DeviceLanguage.CodeOf(language)!))
                        return Fail($"--language needs one of {string.Join(", ", codes)}{(code is null ? "" : $", not '{Show(code)}'")}", out error);
                    options.Language = language;
                    break;
                default:
                    // Stray words end here too: in "--frames 5 6" the 6 is reported as unknown.
                    return Fail($"unknown option '{Show(arg)}'", out error);
            }
        }
        return options;
    }

    // None when the text can name a file or folder; otherwise what is wrong, to follow "needs a folder".
    private static string? PathProblem(string? path)
    {
        // Empty rather than null: there is a problem but nothing to quote, so the message stops at
        // "needs a folder".
        if (string.IsNullOrWhiteSpace(path))
            return "";
        if (path.Any(char.IsControl))
            return $", not '{Show(path)}', which holds a control character";
        try
        {
            // Called only for the exceptions it throws on a malformed path; the result is dropped,
            // the path stays as typed, and nothing checks that it exists.
            Path.GetFullPath(path);
            return null;
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $", not '{Show(path)}': {e.Message}";
        }
    }

    // What the user typed, without the control characters a terminal would act on, and cut short when long.
    private static string Show(string text)
    {
        string shown = AssetPaths.Printable(text);
        // 77 characters plus three dots make 80, so a cut text is as long as the longest uncut
        // one.
        return shown.Length <= 80 ? shown : shown[..77] + "...";
    }

    /// <summary>
    /// Returns null as a CommandLine so that Parse can set the error and leave in one statement.
    /// </summary>
    private static CommandLine? Fail(string message, out string? error)
    {
        error = message;
        return null;
    }
}
