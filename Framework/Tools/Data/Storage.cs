namespace Framework.Tools.Data;

/// <summary>A catalogue asset: an authored list of named records, read-only at run time.</summary>
public abstract class Storage<T> where T : StorageItem
{
    public List<T> Items = new();

    /// <summary>A new array with every record's name, in list order, duplicates included.</summary>
    public string[] GetNames()
    {
        var names = new string[Items.Count];
        for (int i = 0; i < names.Length; i++)
            names[i] = Items[i].Name;
        return names;
    }
}
