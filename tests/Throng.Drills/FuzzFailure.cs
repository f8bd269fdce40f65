namespace Throng.Drills;

/// <summary>A generated input that crashed, hung or was taken when it should not be; the message says how to replay it.</summary>
public sealed class FuzzFailure : Exception
{
    public FuzzFailure(string message, Exception? inner = null)
        : base(message, inner)
    {
    }
}
