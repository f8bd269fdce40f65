/*
 * Checks the in-place shift, shuffle and swap helpers on small lists and arrays. Shifts are
 * compared element by element, including the slots that are vacated. The shuffle draws from the
 * global Random state, so its tests seed that state first and compare runs made from the same
 * seed.
 */
using Framework.Utils;

namespace Framework.Tests.Utils;

public sealed class ListUtilitiesTests
{
    /// <summary>
    /// Shifting by 3 moves the 4 to the front and leaves three zeros. A shift equal to the count is
    /// still valid and clears the list.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { 2, 3, 4, 0 })]
    [InlineData(0, new[] { 1, 2, 3, 4 })]
    [InlineData(3, new[] { 4, 0, 0, 0 })]
    [InlineData(4, new[] { 0, 0, 0, 0 })]
    public void ShiftLeftFillsTheTailWithDefaults(int shifts, int[] expected)
    {
        var list = new List<int> { 1, 2, 3, 4 };
        ListUtilities.ShiftLeft(list, shifts);
        Assert.Equal(expected, list);
    }

    [Theory]
    [InlineData(1, new[] { 0, 1, 2, 3 })]
    [InlineData(0, new[] { 1, 2, 3, 4 })]
    [InlineData(3, new[] { 0, 0, 0, 1 })]
    public void ShiftRightFillsTheHeadWithDefaults(int shifts, int[] expected)
    {
        int[] array = { 1, 2, 3, 4 };
        ListUtilities.ShiftRight(array, shifts);
        Assert.Equal(expected, array);
    }

    [Fact]
    public void ShiftsOfReferencesLeaveNulls()
    {
        var list = new List<string?> { "a", "b", "c", "d" };
        ListUtilities.ShiftRight(list, 1);
        Assert.Equal(new[] { null, "a", "b", "c" }, list);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(5)]
    public void ShiftOutsideTheListIsRefused(int shifts)
    {
        var list = new List<int> { 1, 2, 3, 4 };
        Assert.Throws<ArgumentOutOfRangeException>(() => ListUtilities.ShiftLeft(list, shifts));
        Assert.Throws<ArgumentOutOfRangeException>(() => ListUtilities.ShiftRight(list, shifts));
        // Neither refused call may have moved an element, so the bounds have to be checked before
        // any writing starts.
        Assert.Equal(new[] { 1, 2, 3, 4 }, list);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void ShufflingFewerThanTwoDrawsNothing(int count)
    {
        var list = Enumerable.Range(7, count).ToList();
        // After seeding, the first value drawn following the shuffle must equal the first value of
        // a fresh run from the same seed. A single draw inside Shuffle would put the two out of
        // step.
        Random.InitState(3);
        ListUtilities.Shuffle(list);
        float next = Random.Value;
        Random.InitState(3);
        Assert.Equal(Random.Value, next);
        Assert.Equal(Enumerable.Range(7, count), list);
    }

    [Fact]
    public void ShuffleIsAPermutationThatFollowsTheSeed()
    {
        List<int> Shuffled(int seed)
        {
            var list = Enumerable.Range(0, 20).ToList();
            Random.InitState(seed);
            ListUtilities.Shuffle(list);
            return list;
        }

        // Sorting back to 0..19 proves that nothing was lost or duplicated.
        Assert.Equal(Enumerable.Range(0, 20), Shuffled(5).Order());
        Assert.Equal(Shuffled(5), Shuffled(5));
        Assert.NotEqual(Enumerable.Range(0, 20), Shuffled(5));
    }

    [Fact]
    public void SwapExchangesTwoElements()
    {
        var list = new List<char> { 'a', 'b', 'c' };
        ListUtilities.Swap(list, 0, 2);
        Assert.Equal("cba", new string(list.ToArray()));
    }
}
