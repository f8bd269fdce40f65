/*
 * Draws arrays of up to seven tokens and passes them to the shared fuzz runner together with a
 * printer and a check. The check parses each array and returns Accepted or Refused; a broken rule
 * is reported by throwing. Seed, iteration count and starting index go straight through to the
 * runner.
 */
using CsCheck;
using Engine.Core;

namespace Throng.Drills;

/// <summary>
/// Reads generated command lines: the program's options in any order and number, with good, missing, out-of-range
/// and hostile values (control characters, paths that cannot be, long texts). A line is taken with every option
/// within its rules or refused with a message that names the option at fault and carries no control character.
/// </summary>
public static class CommandLineFuzz
{
    /// <summary>
    /// Choosing the group first gives option names, plain values, hostile values and random text
    /// equal weight, however long each list is. Tokens are drawn independently, so an option may be
    /// followed by another option, by a value meant for a different one, or by nothing.
    /// </summary>
    private static readonly Gen<string> Tokens = Gen.OneOf(
        Gen.OneOf(new[] { "--help", "-h", "--headless", "--data-dir", "--frames", "--screenshot", "--demo", "--language", "-", "--", "---frames" }.Select(Gen.Const).ToArray()),
        Gen.OneOf(new[] { "5", "0", "-1", "99999999999", "1e3", " 7", "ten", "animation", "showcase", "physics", "en", "de", "fr_FR.UTF-8", "zh", "xx", "" }.Select(Gen.Const).ToArray()),
        Gen.OneOf(new[] { "/tmp/throng-x", "a\0b", "\u001b[2J", "shot.png", "..", "/", new string('d', 5000), "C:\\x", " ", "\t" }.Select(Gen.Const).ToArray()),
        Gen.String[0, 20]);

    /// <summary>
    /// Arguments are quoted and made printable, so an empty one or a control character can be seen
    /// in a report.
    /// </summary>
    public static FuzzReport Run(int iterations, ulong seed, int from = 0) =>
        FuzzRun.Run("commandline", Tokens.Array[0, 7],
            args => string.Join(" ", args.Select(a => "'" + AssetPaths.Printable(a) + "'")),
            Check, iterations, seed, from);

    private static FuzzRun.Outcome Check(string[] args)
    {
        CommandLine? options = CommandLine.Parse(args, out string? error);
        if (options is null)
        {
            // A refusal needs a message, and the message must not echo raw control characters from
            // the arguments.
            if (string.IsNullOrEmpty(error) || error.Any(char.IsControl))
                throw new InvalidOperationException($"a refusal without a printable message: {AssetPaths.Printable(error ?? "(none)")}");
            if (!(error.StartsWith("--", StringComparison.Ordinal) || error.StartsWith("-h", StringComparison.Ordinal) || error.StartsWith("unknown option '", StringComparison.Ordinal)))
                throw new InvalidOperationException($"the refusal names no option: {error}");
            return FuzzRun.Outcome.Refused;
        }
        // Options and an error exclude each other, so a result carrying both breaks the parser's
        // contract.
        if (error is not null)
            throw new InvalidOperationException("a line both taken and refused: " + error);
        // A null Frames, meaning the option was not given, does not match this pattern and passes;
        // 0 or -1 would throw.
        if (options.Frames is < 1)
            throw new InvalidOperationException($"--frames {options.Frames} taken");
        // Null again means not given. Control characters are tested before GetFullPath, which
        // throws by itself on a null character.
        foreach (string? path in new[] { options.DataDir, options.Screenshot })
            if (path is not null && (string.IsNullOrWhiteSpace(path) || path.Any(char.IsControl) || Path.GetFullPath(path).Length == 0))
                throw new InvalidOperationException($"the path '{AssetPaths.Printable(path)}' was taken");
        if (options.Demo is not null && !CommandLine.Demos.ContainsKey(options.Demo))
            throw new InvalidOperationException($"the demo '{options.Demo}' was taken");
        // The language is turned back into its code and looked up among the offered ones, so one
        // that the program does not offer is caught.
        if (options.Language is { } language && !CommandLine.LanguageCodes().Contains(DeviceLanguage.CodeOf(language)!))
            throw new InvalidOperationException($"the language {language} was taken");
        return FuzzRun.Outcome.Accepted;
    }
}
