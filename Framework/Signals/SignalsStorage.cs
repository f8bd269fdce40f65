using Framework.Tools.Data;

namespace Framework.Signals;

/// <summary>The authored catalogue of signal names that components pick from (Assets/Resources/Signals.json).</summary>
public sealed class SignalsStorage : Storage<Signal>
{
    public const string ResourcePath = "Signals";

    /// <summary>The catalogue, or none when the project has none.</summary>
    public static SignalsStorage? Load() =>
        Engine.Core.Resources.Exists(ResourcePath) ? Engine.Core.Resources.Load<SignalsStorage>(ResourcePath) : null;

    /// <summary>Refuses a name that the catalogue does not list; without a catalogue every name is accepted.</summary>
    internal static void Check(Signal? signal)
    {
        if (signal is null)
            throw new InvalidDataException("Signal: a signal component needs a \"Signal\" record with a \"Name\"");
        SignalsStorage? storage = Load();
        if (storage is null)
            return;
        foreach (Signal item in storage.Items)
            if (item.Name == signal.Name)
                return;
        throw new InvalidDataException($"Signal.Name: \"{signal.Name}\" is not in the signal catalogue Resources/{ResourcePath} (known: {string.Join(", ", storage.GetNames())})");
    }
}
