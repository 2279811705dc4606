namespace Quillon.Lockstep.Physics;

/// <summary>
/// The hits of one query, in hit order, over a buffer the query functions reuse: valid until the next query on
/// the same thread. Copy out what must outlive it.
/// </summary>
public readonly ref struct HitCollection2D
{
    private readonly ReadOnlySpan<Hit2D> _hits;

    internal HitCollection2D(ReadOnlySpan<Hit2D> hits)
    {
        _hits = hits;
    }

    public int Count => _hits.Length;

    public ref readonly Hit2D this[int index] => ref _hits[index];

    public ReadOnlySpan<Hit2D> AsSpan() => _hits;

    public ReadOnlySpan<Hit2D>.Enumerator GetEnumerator() => _hits.GetEnumerator();
}
