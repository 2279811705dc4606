/*
 * Fixes the run order of a session's systems and drives them. The constructor flattens the trees,
 * gives each system its position as RuntimeIndex and maps each signal interface to its
 * implementers, which signal dispatch looks up later. RuntimeIndex picks the system's enabled bit
 * in the frame, so Initialize must set those bits before the first Update. The switches live in
 * the frame, not in this list.
 */
using Quillon.Lockstep.Frames;
using Quillon.Lockstep.Logging;
using Quillon.Lockstep.Signals;

namespace Quillon.Lockstep.Systems;

/// <summary>
/// The session's systems flattened in run order (a parent before its children), with the
/// implementers of every signal interface found once at construction.
/// </summary>
public sealed class SystemList
{
    public const int MaxSystems = 1024;

    private readonly SystemBase[] _all;
    private readonly Dictionary<Type, SystemBase[]> _signals = new();

    public SystemList(IReadOnlyList<SystemBase> roots)
    {
        var flat = new List<SystemBase>();
        foreach (var r in roots)
        {
            // A child is reached through its parent; accepting it as a root could list it twice.
            if (r.Parent != null)
                throw new ArgumentException($"SystemList: {r.Name} is a child of {r.Parent.Name}, not a root", nameof(roots));
            Flatten(r, flat);
        }

        if (flat.Count > MaxSystems)
            throw new ArgumentException($"SystemList: {flat.Count} systems, at most {MaxSystems}", nameof(roots));
        _all = flat.ToArray();
        for (var i = 0; i < _all.Length; i++)
        {
            // An index of -1 means not yet used. A system may appear in a second list only at the
            // same position, and one instance listed twice in the same list fails here too.
            if (_all[i].RuntimeIndex >= 0 && _all[i].RuntimeIndex != i)
                throw new ArgumentException($"SystemList: {_all[i].Name} is already used by another session at another place", nameof(roots));
            _all[i].RuntimeIndex = i;
        }

        var byType = new Dictionary<Type, List<SystemBase>>();
        foreach (var s in _all)
        {
            foreach (var itf in s.GetType().GetInterfaces())
            {
                // GetInterfaces also returns inherited interfaces, so a system is registered under
                // a base signal as well. Walking _all in order keeps each list in run order.
                if (itf == typeof(ISignal) || !typeof(ISignal).IsAssignableFrom(itf)) continue;
                if (!byType.TryGetValue(itf, out var list))
                {
                    list = new List<SystemBase>();
                    byType.Add(itf, list);
                }

                list.Add(s);
            }
        }

        foreach (var (type, list) in byType)
            _signals.Add(type, list.ToArray());
    }

    public int Count => _all.Length;

    public SystemBase this[int index] => _all[index];

    public IReadOnlyList<SystemBase> All => _all;

    internal SystemBase[] Implementers(Type signal) => _signals.TryGetValue(signal, out var a) ? a : Array.Empty<SystemBase>();

    /// <summary>Sets every system's enabled bit to its start value and runs the initialisers.</summary>
    internal void Initialize(Frame frame)
    {
        // All bits are set before the first OnInit, so an initialiser that disables a later system
        // also keeps that system's OnInit from running.
        foreach (var s in _all)
            frame.SetEnabledBit(s.RuntimeIndex, s.StartEnabled);
        foreach (var s in _all)
        {
            if (IsActive(frame, s))
                s.OnInit(frame);
        }
    }

    internal void Update(Frame frame)
    {
        for (var i = 0; i < _all.Length; i++)
        {
            var s = _all[i];
            // Tested at each system's turn, so a switch made by an earlier system takes effect
            // within the same tick.
            if (IsActive(frame, s))
                s.Update(frame);
        }
    }

    /// <summary>Enabled itself and every parent enabled.</summary>
    public static bool IsActive(Frame frame, SystemBase system)
    {
        // A disabled parent silences its children without touching their own bits, so they resume
        // as they were when it is enabled again.
        for (var s = system; s != null; s = s.Parent)
        {
            if (!frame.GetEnabledBit(s.RuntimeIndex)) return false;
        }

        return true;
    }

    /// <summary>
    /// Depth first: roots A and D, where A has children B and C and B has child E, give A, B, E, C,
    /// D.
    /// </summary>
    private static void Flatten(SystemBase s, List<SystemBase> into)
    {
        into.Add(s);
        foreach (var c in s.Children)
            Flatten(c, into);
    }

    internal static void LogHandlerFailure(SystemBase s, Exception ex)
    {
        LockstepLog.Framework.Error($"System {s.Name} failed in a signal handler: {ex.Message}");
        LockstepLog.Framework.Exception(ex);
    }
}
