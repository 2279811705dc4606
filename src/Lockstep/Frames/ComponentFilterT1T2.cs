namespace Quillon.Lockstep.Frames;

/// <summary>
/// Walks the entities that carry every one of the types, in the creation order of <typeparamref name="T1"/>.
/// Destroying the entity just returned, or removing its components, is safe during the walk.
/// </summary>
public unsafe struct ComponentFilter<T1, T2> where T1 : unmanaged where T2 : unmanaged
{
    private readonly Frame _frame;
    private readonly ComponentType _t1;
    private readonly ComponentType _t2;
    private int _position;
    private int _current;

    internal ComponentFilter(Frame frame)
    {
        _frame = frame;
        _t1 = frame.TypeOf<T1>();
        _t2 = frame.TypeOf<T2>();
        _position = 0;
        _current = -1;
    }

    public bool Next(out Entities.EntityRef entity)
    {
        var frame = _frame;
        var count = *frame.CountOf(_t1);
        var dense = frame.Dense(_t1);
        if (_current >= 0 && _position < count && dense[_position] == _current)
            _position++;
        while (_position < count)
        {
            var index = dense[_position];
            if (frame.Sparse(_t2)[index] != 0)
            {
                _current = index;
                entity = frame.EntityAt(index);
                return true;
            }

            _position++;
        }

        _current = -1;
        entity = default;
        return false;
    }

    public bool NextUnsafe(out Entities.EntityRef entity, out T1* c1, out T2* c2)
    {
        if (Next(out entity))
        {
            var frame = _frame;
            c1 = (T1*)frame.DataAt(_t1, _position);
            c2 = (T2*)frame.DataAt(_t2, frame.Sparse(_t2)[entity.Index] - 1);
            return true;
        }

        c1 = null;
        c2 = null;
        return false;
    }
}
