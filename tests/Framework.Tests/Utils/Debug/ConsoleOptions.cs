namespace Framework.Tests.Utils.Debug;

/// <summary>Options for the console under test: two integer options and two actions among members it must leave out.</summary>
public sealed class ConsoleOptions
{
    public static int Resets;

    public int Lives { get; set; } = 3;

    public int Score { get; set; }

    public int Constant => 7;

    public string Name { get; set; } = "";

    private int Hidden { get; set; }

    public void Reset()
    {
        Lives = 3;
        Score = 0;
        Resets++;
    }

    public void Explode() => throw new InvalidOperationException("boom");

    public int Compute() => Hidden;

    public void Take(int value) => Score = value;
}
