using System.Collections;

namespace Crashfield.Vehicles;

/// <summary>
/// A fixed list of values that nobody can change once made: the design records' wheel, gear and table lists.
/// A thin struct over its own copy of an array, so the physics step indexes it as cheaply as an array; equal
/// when it wraps the same array. Kept here rather than ImmutableArray so the game does not load a whole
/// collections assembly for a handful of lists.
/// </summary>
public readonly struct ReadOnlyArray<T> : IReadOnlyList<T>, IEquatable<ReadOnlyArray<T>>
{
    private readonly T[]? _items;

    /// <summary>A list holding a copy of <paramref name="items"/>.</summary>
    public ReadOnlyArray(params ReadOnlySpan<T> items) => _items = items.ToArray();

    public int Length => _items?.Length ?? 0;

    /// <summary>True for an empty list and for a default (never made) one.</summary>
    public bool IsDefaultOrEmpty => Length == 0;

    public ref readonly T this[int index] => ref _items![index];

    public ReadOnlySpan<T> AsSpan() => _items;

    public T[] ToArray() => AsSpan().ToArray();

    public ReadOnlySpan<T>.Enumerator GetEnumerator() => AsSpan().GetEnumerator();

    int IReadOnlyCollection<T>.Count => Length;

    T IReadOnlyList<T>.this[int index] => this[index];

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => ((IEnumerable<T>)(_items ?? [])).GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => ((IEnumerable<T>)this).GetEnumerator();

    public bool Equals(ReadOnlyArray<T> other) => ReferenceEquals(_items, other._items);

    public override bool Equals(object? obj) => obj is ReadOnlyArray<T> other && Equals(other);

    public override int GetHashCode() => _items?.GetHashCode() ?? 0;

    public static bool operator ==(ReadOnlyArray<T> left, ReadOnlyArray<T> right) => left.Equals(right);

    public static bool operator !=(ReadOnlyArray<T> left, ReadOnlyArray<T> right) => !left.Equals(right);
}
