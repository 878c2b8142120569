namespace Framework.Host;

/// <summary>
/// A plain four-field record that scripts and host code share; the rich text
/// keeps its links in it (command, index, text, hit-area objects).
/// Fields keep the lower-case names that scripts read.
/// </summary>
public sealed class KeyValue<K, C, N, V>
{
    public K key = default!;
    public C center = default!;
    public N contan = default!;
    public V value = default!;

    public KeyValue()
    {
    }

    public KeyValue(K key, C center, N contan, V value)
    {
        this.key = key;
        this.center = center;
        this.contan = contan;
        this.value = value;
    }
}
