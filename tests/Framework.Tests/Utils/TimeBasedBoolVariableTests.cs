/*
 * Checks a flag that falls back to false once its timeout has passed on the game clock. Time alone
 * changes nothing: Update compares the clock, and Set does so at once, while writing Value merely
 * stores it and restarts the timeout.
 */
using Engine.Harness;
using Framework.Utils;

namespace Framework.Tests.Utils;

public sealed class TimeBasedBoolVariableTests
{
    [Fact]
    public void TrueExpiresOnceTheTimeoutHasPassed()
    {
        using var harness = new Harness();
        var flag = new TimeBasedBoolVariable(2f, false);
        harness.Step(40, 0.25f); // game time 10
        flag.Set(true);
        Assert.True(flag.Value);
        Assert.False(flag.IsExpired);

        harness.Step(7, 0.25f);
        harness.Step(1, 0.15f); // 11.9
        flag.Update();
        Assert.True(flag.Value);
        Assert.False(flag.IsExpired);

        // Exactly 2 seconds after Set the flag has already expired, so the limit itself counts as
        // passed.
        harness.Step(1, 0.1f); // 12.0
        flag.Update();
        Assert.False(flag.Value);
        Assert.True(flag.IsExpired);
    }

    [Fact]
    public void ZeroTimeoutExpiresAtOnce()
    {
        using var harness = new Harness();
        var flag = new TimeBasedBoolVariable(0f, false);
        flag.Set(true);
        Assert.False(flag.Value);
        Assert.True(flag.IsExpired);
    }

    [Fact]
    public void WritingValueLeavesIsExpiredUntilTheNextUpdate()
    {
        using var harness = new Harness();
        var flag = new TimeBasedBoolVariable(1f, false);
        Assert.False(flag.IsExpired);
        flag.Update();
        Assert.True(flag.IsExpired);

        flag.Value = true;
        Assert.True(flag.IsExpired);
        flag.Update();
        Assert.False(flag.IsExpired);

        harness.Step(1, 0.25f);
        flag.Value = true; // restarts the timeout
        // A full second has passed since the first write but 0.75 since the second, so the flag
        // still holds.
        harness.Step(3, 0.25f);
        flag.Update();
        Assert.True(flag.Value);
    }
}
