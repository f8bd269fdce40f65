namespace Engine.Core;

/// <summary>
/// The smallest and largest value authored data may give a number field; the reader refuses anything outside,
/// so a setting or a count that would stall or exhaust the program never reaches it.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class AuthoredRangeAttribute : Attribute
{
    public AuthoredRangeAttribute(double min, double max)
    {
        Min = min;
        Max = max;
    }

    public double Min { get; }

    public double Max { get; }
}
