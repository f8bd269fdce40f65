using System.Collections;
using Engine.Core;

namespace Framework.DataStructures;

/// <summary>
/// A key/value map authored as two parallel lists, <c>_keys</c> and <c>_values</c>. After the lists are read the map
/// is rebuilt from them; at run time every lookup and change goes to the map only, never back to the lists.
/// </summary>
public abstract class SerializableDictionary<TKey, TValue> : IEnumerable<KeyValuePair<TKey, TValue>>, IAfterRead where TKey : notnull
{
    private readonly Dictionary<TKey, TValue> _dictionary;
    [Authored] private List<TKey> _keys;
    [Authored] private List<TValue> _values;

    protected SerializableDictionary()
    {
        _dictionary = new Dictionary<TKey, TValue>();
        _keys = new List<TKey>();
        _values = new List<TValue>();
    }

    public int Count => _dictionary.Count;

    /// <summary>The key's value; a missing key logs an error and reads as the default value.</summary>
    public TValue this[TKey key]
    {
        get
        {
            if (_dictionary.TryGetValue(key, out TValue? value))
                return value;
            Log.Error($"SerializableDictionary doesn't contain a value with the key: {key}");
            return default!;
        }
        set => _dictionary[key] = value;
    }

    /// <summary>Inserts the pair; a key that is present raises the map's duplicate-key error.</summary>
    public void Add(TKey key, TValue value) => _dictionary.Add(key, value);

    public bool Remove(TKey key) => _dictionary.Remove(key);

    public bool ContainsKey(TKey key) => _dictionary.ContainsKey(key);

    public bool TryGetValue(TKey key, out TValue value) => _dictionary.TryGetValue(key, out value!);

    public Dictionary<TKey, TValue>.Enumerator GetEnumerator() => _dictionary.GetEnumerator();

    IEnumerator<KeyValuePair<TKey, TValue>> IEnumerable<KeyValuePair<TKey, TValue>>.GetEnumerator() => _dictionary.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => _dictionary.GetEnumerator();

    /// <summary>Adds every authored key the map lacks (first occurrence wins, a missing value is the default); present entries keep their values.</summary>
    public void OnAfterRead()
    {
        // Authored null lists read as empty ones; null keys cannot live in a map and are skipped.
        _keys ??= new List<TKey>();
        _values ??= new List<TValue>();
        for (int i = 0; i < _keys.Count; i++)
        {
            TKey key = _keys[i];
            if (key is null)
                continue;
            TValue value = i < _values.Count ? _values[i] : default!;
            _dictionary.TryAdd(key, value);
        }
    }
}
