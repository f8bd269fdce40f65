namespace Framework.Tools.Data;

/// <summary>A named record of a catalogue; users look it up by its exact <see cref="Name"/>.</summary>
public abstract class StorageItem
{
    public string Name = "";

    protected StorageItem() { }
}
