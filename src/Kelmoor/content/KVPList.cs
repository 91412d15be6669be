namespace Kelmoor;

/// <summary>An ordered list of key/value pairs; keys may repeat.</summary>
public class KVPList<TKey, TValue> : List<KeyValuePair<TKey, TValue>>
{
    public void Add(TKey Key, TValue Value) => Add(new KeyValuePair<TKey, TValue>(Key, Value));
}
