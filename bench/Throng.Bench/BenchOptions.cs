using System.Globalization;

namespace Throng.Bench;

/// <summary>The value after option <c>args[i]</c>, read the same way by every command.</summary>
internal static class BenchOptions
{
    /// <summary>A whole number of at least <paramref name="minimum"/> in <c>args[i + 1]</c>.</summary>
    public static bool Count(string[] args, int i, out int value, int minimum = 1)
    {
        value = 0;
        return i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out value) && value >= minimum;
    }

    /// <summary>A number in <c>args[i + 1]</c>; above 0 unless <paramref name="positive"/> is false.</summary>
    public static bool Number(string[] args, int i, out float value, bool positive = true)
    {
        value = 0f;
        return i + 1 < args.Length && float.TryParse(args[i + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out value) && (!positive || value > 0f);
    }
}
