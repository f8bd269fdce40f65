/*
 * Supplies screen and popup types for UI tests. The screens append to one static list whenever
 * they are entered, activated or deactivated, so a test can assert hook order across several
 * screens at once.
 */
using Framework.UI.Structure.Base;
using Framework.UI.Structure.Base.View;

namespace Framework.Tests.UI;

/// <summary>Screens that record their hooks into one shared log.</summary>
internal abstract class LoggingScreen : Screen
{
    /// <summary>
    /// Static, so entries from different screens interleave in call order and stay until something
    /// clears them.
    /// </summary>
    public static readonly List<string> Log = new();

    public override void OnEnter()
    {
        base.OnEnter();
        Log.Add(GetType().Name + " enter");
    }

    public override void Activate() => Log.Add(GetType().Name + " shown");

    public override void Deactivate()
    {
        base.Deactivate();
        Log.Add(GetType().Name + " hidden");
    }
}

internal sealed class PageA : LoggingScreen
{
    public int Visits;

    public override void OnEnter()
    {
        base.OnEnter();
        Visits++;
    }
}

internal sealed class PageB : LoggingScreen
{
}

internal sealed class Unmapped : LoggingScreen
{
}

internal sealed class Notice : Popup
{
}

internal sealed class OtherNotice : Popup
{
}
