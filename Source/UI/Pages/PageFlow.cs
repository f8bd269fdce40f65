namespace Source.UI.Pages;

/// <summary>Where the pages reach the game flow: the game controller, or a stand-in that tests put in its place.</summary>
internal static class PageFlow
{
    private static IPageFlow? _override;

    public static IPageFlow Current => _override ?? ControllerFlow.Instance;

    /// <summary>Stands in for the game controller until disposed.</summary>
    public static IDisposable Use(IPageFlow flow)
    {
        _override = flow;
        return new Restore();
    }

    private sealed class Restore : IDisposable
    {
        public void Dispose() => _override = null;
    }
}
