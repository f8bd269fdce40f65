using Engine.Core;

namespace Framework.Tools.Misc;

/// <summary>Switches multi-touch on or off when its scene is loaded; <see cref="Enable"/> does so at any time.</summary>
public sealed class MultitouchHandler : Behaviour
{
    [Authored] private bool _isEnabled;

    protected override void OnInit() => Enable(_isEnabled);

    public static void Enable(bool isEnabled) => Engine.Input.Input.MultiTouchEnabled = isEnabled;
}
