using Framework.Tools.Data;

namespace Framework.Effects;

/// <summary>The effects catalogue (Assets/Resources/Effects.json).</summary>
public sealed class EffectsStorage : Storage<Effect>
{
}
