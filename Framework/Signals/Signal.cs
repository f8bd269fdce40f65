using Framework.Tools.Data;

namespace Framework.Signals;

/// <summary>A named signal; its name is its whole identity.</summary>
public sealed class Signal : StorageItem
{
}
