using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using Engine.Core;

namespace Engine.Audio;

/// <summary>Registers audio clips as the named-asset kind "clip" (<c>{"$clip": "Pop"}</c>) when the engine loads.</summary>
internal static class AudioAssets
{
    [ModuleInitializer]
    [SuppressMessage("Usage", "CA2255", Justification = "Authored data may name clips before any audio code has run.")]
    internal static void Register() => NamedAssets.Register("clip", typeof(AudioClip), AudioClip.Load);
}
