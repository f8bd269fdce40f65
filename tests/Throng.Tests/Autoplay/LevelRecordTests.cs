/*
 * Pins the exact JSON line that a LevelRecord gives for a won and a lost level.
 */
using Source.State;
using Throng.Autoplay;

namespace Throng.Tests.Autoplay;

public sealed class LevelRecordTests
{
    /// <summary>
    /// Seconds are rounded to two decimals without padding: 17.256f becomes 17.26 and 4f stays 4.
    /// </summary>
    [Theory]
    [InlineData(3, 4, GameState.Success, 42, 17.256f, """{"level":3,"index":4,"result":"Success","crowd":42,"seconds":17.26}""")]
    [InlineData(1, 1, GameState.Failure, 0, 4f, """{"level":1,"index":1,"result":"Failure","crowd":0,"seconds":4}""")]
    public void A_finished_level_is_one_line_of_json(int level, int index, GameState result, int crowd, float seconds, string json) =>
        Assert.Equal(json, new LevelRecord(level, index, result, crowd, seconds).ToJson());
}
