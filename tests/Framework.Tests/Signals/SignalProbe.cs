/*
 * Turns bound calls into lines that start with the probe's name, so tests can compare Log with
 * expected text.
 */
using System.Numerics;
using Engine.Core;

namespace Framework.Tests.Signals;

/// <summary>Records what bound events call on it; optionally switches another behaviour off when called.</summary>
internal sealed class SignalProbe : Behaviour
{
    public readonly List<string> Log = new();
    public int Calls;
    public Behaviour? SwitchOff;

    public void Ping()
    {
        Log.Add($"{Name} ping");
        // Runs after logging, so the call that switches the other behaviour off is itself
        // recorded.
        if (SwitchOff is not null)
            SwitchOff.Enabled = false;
    }

    public void Take(int value)
    {
        Log.Add($"{Name} int {value}");
        if (SwitchOff is not null)
            SwitchOff.Enabled = false;
    }

    /// <summary>
    /// Adds without logging, so repeated calls build no strings and Log does not grow.
    /// </summary>
    public void Count(int value) => Calls += value;

    public void Amount(float value) => Log.Add($"{Name} float {value}");

    public void Text(string value) => Log.Add($"{Name} string {value}");

    public void Place(Vector3 value) => Log.Add($"{Name} vector3 {value.X}");
}
