using System.Collections;

namespace Quillet.Core;

/// <summary>A two-way map: every pair can be looked up from either side.</summary>
public sealed class Map<T1, T2> : IEnumerable<KeyValuePair<T1, T2>>
    where T1 : notnull
    where T2 : notnull
{
    private readonly Dictionary<T1, T2> _forward = new();
    private readonly Dictionary<T2, T1> _reverse = new();

    public Map()
    {
        Forward = new Indexer<T1, T2>(_forward);
        Reverse = new Indexer<T2, T1>(_reverse);
    }

    public Indexer<T1, T2> Forward { get; }

    public Indexer<T2, T1> Reverse { get; }

    public int Count => _forward.Count;

    /// <summary>Adds a pair; a key or value already present is an error and changes nothing.</summary>
    public void Add(T1 t1, T2 t2)
    {
        if (_forward.ContainsKey(t1))
        {
            throw new ArgumentException("The key is already in the map.", nameof(t1));
        }

        if (_reverse.ContainsKey(t2))
        {
            throw new ArgumentException("The value is already in the map.", nameof(t2));
        }

        _forward.Add(t1, t2);
        _reverse.Add(t2, t1);
    }

    /// <summary>Removes the pair holding <paramref name="t1"/>; an absent key is an error.</summary>
    public void Remove(T1 t1)
    {
        T2 t2 = _forward[t1];
        _forward.Remove(t1);
        _reverse.Remove(t2);
    }

    /// <summary>Removes the pair holding <paramref name="t2"/>; an absent value is an error.</summary>
    public void Remove(T2 t2)
    {
        T1 t1 = _reverse[t2];
        _reverse.Remove(t2);
        _forward.Remove(t1);
    }

    public IEnumerator<KeyValuePair<T1, T2>> GetEnumerator() => _forward.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>Read access to one direction.</summary>
    public sealed class Indexer<T3, T4>
        where T3 : notnull
    {
        private readonly Dictionary<T3, T4> dictionary;

        public Indexer(Dictionary<T3, T4> dictionary) => this.dictionary = dictionary;

        /// <summary>The partner of <paramref name="index"/>; an absent key is an error.</summary>
        public T4 this[T3 index] => dictionary[index];

        public bool Contains(T3 key) => dictionary.ContainsKey(key);
    }
}
