/*
 * Checks how GameConfiguration picks a level for a running index, and that the shipped asset
 * agrees with the build. Most cases build a small list through With and install it by
 * GameConfiguration.Use, whose result is disposed to end the override. The last test reads the
 * real Instance under a harness instead.
 */
using Engine.Core;
using Source.Configuration;
using Source.Level;

namespace Source.Tests.Configuration;

public sealed class GameConfigurationTests
{
    private static GameConfiguration With(params (int Level, bool Tutorial)[] levels)
    {
        var configuration = new GameConfiguration();
        foreach ((int level, bool tutorial) in levels)
            configuration.Levels.Add(new LevelConfiguration { Level = level, Scene = $"Level{level}", Settings = { IsTutorial = tutorial } });
        return configuration;
    }

    /// <summary>
    /// With three entries, index 5 wraps round to 2 and index 7 to 1. In the list 1, 2, 5 no entry
    /// is numbered 3, so index 3 gets the last entry, 5; index 0 also ends at the last.
    /// </summary>
    public static TheoryData<int[], int[], int[]> Lookups => new()
    {
        // configured level numbers, indices asked, level numbers returned
        { new[] { 1, 2, 3 }, new[] { 1, 2, 3, 4, 5, 6, 7 }, new[] { 1, 2, 3, 1, 2, 3, 1 } },
        { new[] { 1, 2, 5 }, new[] { 3, 5, 4 }, new[] { 5, 2, 1 } },
        { new[] { 1 }, new[] { 1, 2, 9 }, new[] { 1, 1, 1 } },
        { new[] { 1, 2, 3 }, new[] { 0 }, new[] { 3 } },
    };

    [Theory]
    [MemberData(nameof(Lookups))]
    public void A_level_index_walks_the_list_as_a_loop_with_the_last_entry_as_fallback(int[] levels, int[] indices, int[] expected)
    {
        using IDisposable use = GameConfiguration.Use(With(levels.Select(l => (l, false)).ToArray()));
        Assert.Equal(expected, indices.Select(i => GameConfiguration.GetLevelConfiguration(i)!.Level));
    }

    [Fact]
    public void The_earlier_of_two_entries_with_one_number_wins_and_an_empty_list_gives_none()
    {
        // Index 4 wraps to 1, a number that the first and third entries share. Comparing the
        // reference tells them apart, which the number could not.
        GameConfiguration twice = With((1, false), (2, false), (1, true));
        using (GameConfiguration.Use(twice))
            Assert.Same(twice.Levels[0], GameConfiguration.GetLevelConfiguration(4));
        using (GameConfiguration.Use(With()))
            Assert.Null(GameConfiguration.GetLevelConfiguration(1));
    }

    [Fact]
    public void A_tutorial_level_is_a_tutorial_at_every_index_that_wraps_round_to_it()
    {
        using IDisposable use = GameConfiguration.Use(With((1, true), (2, false), (3, false)));
        // The range runs from 1 to 8, so it covers two full loops and part of a third.
        Assert.Equal(new[] { 1, 4, 7 }, Enumerable.Range(1, 8).Where(GameConfiguration.IsTutorialLevel));
    }

    [Fact]
    public void The_authored_asset_lists_levels_whose_scenes_sit_at_their_number_in_the_build()
    {
        using var h = new Engine.Harness.Harness();
        GameConfiguration asset = GameConfiguration.Instance!;
        Assert.NotEmpty(asset.Levels);
        // A level's number doubles as its position in the build list, so reordering either one
        // alone breaks this.
        foreach (LevelConfiguration level in asset.Levels)
            Assert.Equal(level.Scene + ".json", Path.GetFileName(h.World.BuildList.PathOf(level.Level)));
        Assert.All(new[] { asset.Game.Materials.Player, asset.Game.Materials.Enemy, asset.Game.Materials.Neutral }, Assert.NotNull);
    }
}
