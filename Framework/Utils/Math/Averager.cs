using Engine.Core;

namespace Framework.Utils.Math;

/// <summary>Keeps the samples of the last <c>samplingWindow</c> seconds of game time and an aggregate of them.</summary>
public abstract class Averager<T>
{
    private float _samplingWindow;

    protected Averager(float samplingWindow)
    {
        _samplingWindow = samplingWindow;
    }

    /// <summary>The samples still inside the window, oldest first.</summary>
    protected Queue<Sample> Samples { get; } = new();

    /// <summary>The current aggregate; the default of <typeparamref name="T"/> before the first sample.</summary>
    public T Value { get; protected set; } = default!;

    public void SetSamplingWindow(float samplingWindow) => _samplingWindow = samplingWindow;

    public void AddSample(T value)
    {
        float now = Time.TimeSinceStart;
        Samples.Enqueue(new Sample(value, now));
        // The newest sample never expires, so a negative window cannot leave the queue empty.
        while (Samples.Count > 1 && now - Samples.Peek().TimeStamp > _samplingWindow)
            Samples.Dequeue();
        Recalculate();
    }

    public void Clear()
    {
        Samples.Clear();
        Value = default!;
    }

    protected abstract void Recalculate();

    /// <summary>One sampled value and the game time at which it was added.</summary>
    public readonly record struct Sample(T Value, float TimeStamp);
}
