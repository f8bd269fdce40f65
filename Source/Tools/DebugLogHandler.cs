using Engine.Core;

namespace Source.Tools;

/// <summary>Switches all logging off from the moment its scene is loaded.</summary>
public sealed class DebugLogHandler : Behaviour
{
    protected override void OnInit() => Log.Enabled = false;
}
