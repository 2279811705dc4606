using Quillon.Lockstep.Entities;

namespace Quillon.Lockstep.Frames;

/// <summary>Entities with <typeparamref name="T1"/>, in its creation order, for views: the entities only; their components are read through <see cref="FrameView.Get{T}"/>.</summary>
public struct FrameViewFilter<T1> where T1 : unmanaged
{
    private ComponentFilter<T1> _filter;

    internal FrameViewFilter(Frame frame) => _filter = new ComponentFilter<T1>(frame);

    public bool Next(out EntityRef entity) => _filter.Next(out entity);
}
