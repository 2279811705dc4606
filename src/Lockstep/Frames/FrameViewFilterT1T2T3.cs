using Quillon.Lockstep.Entities;

namespace Quillon.Lockstep.Frames;

/// <summary>Entities with all of the types, in the creation order of <typeparamref name="T1"/>, for views: the entities only; their components are read through <see cref="FrameView.Get{T}"/>.</summary>
public struct FrameViewFilter<T1, T2, T3> where T1 : unmanaged where T2 : unmanaged where T3 : unmanaged
{
    private ComponentFilter<T1, T2, T3> _filter;

    internal FrameViewFilter(Frame frame) => _filter = new ComponentFilter<T1, T2, T3>(frame);

    public bool Next(out EntityRef entity) => _filter.Next(out entity);
}
