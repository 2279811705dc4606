/*
 * Walks the systems that implement one signal and yields those active in the frame, in array
 * order. Activity is tested as the walk reaches each system, so one that an earlier handler
 * disabled is skipped in the same pass.
 */
using Quillon.Lockstep.Frames;
using Quillon.Lockstep.Systems;

namespace Quillon.Lockstep.Signals;

/// <summary>The enabled implementers of one signal, enumerated without allocation.</summary>
public readonly struct SignalTargets<T> where T : class, ISignal
{
    private readonly Frame _frame;
    private readonly SystemBase[] _systems;

    internal SignalTargets(Frame frame, SystemBase[] systems)
    {
        _frame = frame;
        _systems = systems;
    }

    public Enumerator GetEnumerator() => new(_frame, _systems);

    public struct Enumerator
    {
        private readonly Frame _frame;
        private readonly SystemBase[] _systems;
        private int _index;

        internal Enumerator(Frame frame, SystemBase[] systems)
        {
            _frame = frame;
            _systems = systems;
            _index = -1;
        }

        /// <summary>
        /// Valid only after MoveNext returned true, since the index starts at -1. The cast goes
        /// through object because C# has no direct conversion from SystemBase to T.
        /// </summary>
        public readonly T Current => (T)(object)_systems[_index];

        public readonly SystemBase CurrentSystem => _systems[_index];

        public bool MoveNext()
        {
            while (++_index < _systems.Length)
            {
                if (SystemList.IsActive(_frame, _systems[_index])) return true;
            }

            return false;
        }
    }
}
