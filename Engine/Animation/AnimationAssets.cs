using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using Engine.Core;

namespace Engine.Animation;

/// <summary>Registers the named-asset kinds "controller" (animator controllers) and "animation" (clips) when the engine loads.</summary>
internal static class AnimationAssets
{
    [ModuleInitializer]
    [SuppressMessage("Usage", "CA2255", Justification = "Authored data may name controllers and clips before any animation code has run.")]
    internal static void Register()
    {
        NamedAssets.Register("controller", typeof(AnimatorController), AnimatorController.Load);
        NamedAssets.Register("animation", typeof(AnimationClip), ProceduralClips.Find);
    }
}
