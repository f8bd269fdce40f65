using Framework.Signals.ParameterProviders;

namespace Framework.Tests.Signals;

/// <summary>Provides its authored value, as a game state provider would its state's number.</summary>
internal sealed class FixedIntProvider : IntParameterProvider
{
    public int Value = 0;

    public override int GetValue() => Value;
}
