namespace Quillon.Lockstep.Frames;

/// <summary>
/// Walks the entities that carry the type, in the creation order of <typeparamref name="T1"/>.
/// Destroying the entity just returned, or removing its components, is safe during the walk.
/// </summary>
public unsafe struct ComponentFilter<T1> where T1 : unmanaged
{
    private readonly Frame _frame;
    private readonly ComponentType _t1;

    private int _position;
    private int _current;

    internal ComponentFilter(Frame frame)
    {
        _frame = frame;
        _t1 = frame.TypeOf<T1>();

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
        if (_position < count)
        {
            _current = dense[_position];
            entity = frame.EntityAt(_current);
            return true;
        }

        _current = -1;
        entity = default;
        return false;
    }

    public bool NextUnsafe(out Entities.EntityRef entity, out T1* c1)
    {
        if (Next(out entity))
        {
            var frame = _frame;
            c1 = (T1*)frame.DataAt(_t1, _position);

            return true;
        }

        c1 = null;
        return false;
    }
}
