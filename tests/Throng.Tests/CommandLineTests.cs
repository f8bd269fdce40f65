/*
 * Checks CommandLine.Parse by splitting a line at spaces and looking at both of its results: the
 * options, null when the line is refused, and the error text, null when it is accepted. Good lines
 * are compared by the values read, bad ones by a part of the message.
 */
using Engine.Core;

namespace Throng.Tests;

public sealed class CommandLineTests
{
    [Theory]
    [InlineData("", false, null, null, false, null)]
    [InlineData("--help", true, null, null, false, null)]
    [InlineData("-h", true, null, null, false, null)]
    [InlineData("--data-dir /tmp/x", false, "/tmp/x", null, false, null)]
    [InlineData("--frames 5 --headless", false, null, 5, true, null)]
    [InlineData("--headless --screenshot shot.png --frames 1", false, null, 1, true, "shot.png")]
    public void Good_options_are_read(string line, bool help, string? dataDir, int? frames, bool headless, string? screenshot)
    {
        // Splitting an empty line would give one empty argument; removing it makes the first case
        // a start with no arguments.
        CommandLine options = CommandLine.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries), out string? error)!;
        Assert.Null(error);
        // Comparing all five together also proves that options absent from the line keep their
        // defaults.
        Assert.Equal((help, dataDir, frames, headless, screenshot),
            (options.Help, options.DataDir, options.Frames, options.Headless, options.Screenshot));
    }

    [Theory]
    [InlineData("--demo animation", "animation")]
    [InlineData("--headless --demo framework", "framework")]
    public void A_demo_is_chosen_by_name(string line, string demo) =>
        Assert.Equal(demo, CommandLine.Parse(line.Split(' '), out _)!.Demo);

    /// <summary>
    /// Case does not matter, and a region and encoding after the code are ignored: es_MX.UTF-8
    /// gives Spanish.
    /// </summary>
    [Theory]
    [InlineData("--language de", SystemLanguage.German)]
    [InlineData("--headless --language FR", SystemLanguage.French)]
    [InlineData("--language es_MX.UTF-8", SystemLanguage.Spanish)]
    public void A_language_of_the_text_catalogue_is_chosen_by_code(string line, SystemLanguage language) =>
        Assert.Equal(language, CommandLine.Parse(line.Split(' '), out _)!.Language);

    /// <summary>
    /// The codes are spelled out here, so a change to the catalogue's languages has to be made in
    /// this text too.
    /// </summary>
    [Fact]
    public void The_help_lists_the_language_codes_of_the_text_catalogue() =>
        Assert.Contains("--language CODE      show texts in this language instead of the desktop's: en, de, fr, es", CommandLine.Usage);

    /// <summary>
    /// An option is never taken as the value of the one before it, so "--frames --headless" lacks
    /// its number. 99999999999 is refused because it exceeds an int. Repeats count by option, not
    /// spelling: "-h --help" gives --help twice. Control characters must appear escaped in the
    /// message, so that a raw escape sequence never reaches the terminal.
    /// </summary>
    [Theory]
    [InlineData("--frames", "--frames needs a whole number of at least 1")]
    [InlineData("--frames 0", "--frames needs a whole number of at least 1, not '0'")]
    [InlineData("--frames -3", "--frames needs a whole number of at least 1")]
    [InlineData("--frames ten", "--frames needs a whole number of at least 1, not 'ten'")]
    [InlineData("--frames 99999999999", "not '99999999999'")]
    [InlineData("--frames --headless", "--frames needs a whole number of at least 1")]
    [InlineData("--data-dir", "--data-dir needs a folder")]
    [InlineData("--screenshot --headless", "--screenshot needs a file name")]
    [InlineData("--demo", "--demo needs one of animation, framework")]
    [InlineData("--demo physics", "--demo needs one of animation, framework, showcase, not 'physics'")]
    [InlineData("--language", "--language needs one of en, de, fr, es")]
    [InlineData("--language ja", "--language needs one of en, de, fr, es, not 'ja'")]
    [InlineData("--language german", "--language needs one of en, de, fr, es, not 'german'")]
    [InlineData("--fullscreen", "unknown option '--fullscreen'")]
    [InlineData("--headless extra", "unknown option 'extra'")]
    [InlineData("--frames 5 --frames 6", "--frames is given twice")]
    [InlineData("--headless --headless", "--headless is given twice")]
    [InlineData("-h --help", "--help is given twice")]
    [InlineData("--data-dir a\0b", "--data-dir needs a folder, not 'a\\u0000b', which holds a control character")]
    [InlineData("--screenshot \u001b[2Jx.png", "--screenshot needs a file name, not '\\u001B[2Jx.png', which holds a control character")]
    [InlineData("--bo\u0007gus", "unknown option '--bo\\u0007gus'")]
    public void Bad_options_are_refused_with_what_is_wrong(string line, string message)
    {
        Assert.Null(CommandLine.Parse(line.Split(' '), out string? error));
        // Only a part has to match, so a row may leave out the rest of its message.
        Assert.Contains(message, error);
    }
}
