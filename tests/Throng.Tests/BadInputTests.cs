using Throng.Drills;

namespace Throng.Tests;

/// <summary>
/// The short forms of the generated bad-input checks and crash drills; the bench runs them long ("fuzz", "crash").
/// Seeds are fixed, so a failure (which prints its seed, iteration and input) happens again on the next run.
/// </summary>
public sealed class BadInputTests
{
    private const ulong Seed = 20261224;

    [Theory]
    [InlineData("authored", 300)]
    [InlineData("scenes", 200)]
    [InlineData("preferences", 500)]
    [InlineData("keeper", 500)]
    [InlineData("commandline", 2000)]
    public void Generated_bad_inputs_are_refused_naming_file_and_place_and_never_crash_hang_or_half_build(string target, int iterations)
    {
        FuzzReport report = Fuzzers.Targets[target](iterations, Seed, 0);

        Assert.Equal(iterations, report.Refused + report.Accepted);
        Assert.True(report.Refused > 0, "no generated input was refused: the generator spoils nothing");
    }

    [Fact]
    public void A_child_killed_while_it_saves_leaves_the_old_or_the_new_values_and_the_game_starts_on_them()
    {
        CrashReport report = CrashDrill.Saves(kills: 4, Seed, gameStartEvery: 4);

        Assert.Equal(4, report.Old + report.New);
        Assert.Equal(1, report.GameStarts);
    }

    [Fact]
    public void A_child_killed_while_a_level_ends_leaves_the_old_or_the_new_progress_and_the_game_starts_on_it()
    {
        CrashReport report = CrashDrill.LevelEnds(kills: 3, Seed, gameStartEvery: 3);

        Assert.Equal(3, report.Old + report.New);
        Assert.Equal(1, report.GameStarts);
    }
}
