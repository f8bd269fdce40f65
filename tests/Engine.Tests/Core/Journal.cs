namespace Engine.Tests.Core;

/// <summary>What the probes and the frame system saw, in order, as "Name:hook@frame" or "Name:hook".</summary>
public static class Journal
{
    public static readonly List<string> Entries = new();

    /// <summary>Runs after every probe hook has been written down; tests use it to act inside a hook.</summary>
    public static Action<Probe, string>? OnHook;

    public static bool WithFrames;

    public static void Reset(bool withFrames = false)
    {
        Entries.Clear();
        OnHook = null;
        WithFrames = withFrames;
    }

    public static void Add(string entry) =>
        Entries.Add(WithFrames ? $"{entry}@{Engine.Core.Time.FrameCount}" : entry);

    /// <summary>The entries of one object, in order.</summary>
    public static List<string> Of(string name) => Entries.Where(e => e.StartsWith(name + ":", StringComparison.Ordinal)).ToList();
}
