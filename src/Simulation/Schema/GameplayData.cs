using System.Diagnostics.CodeAnalysis;
using System.Runtime.InteropServices;
using Quillon.Lockstep.Schema;

namespace Quillon.Simulation.Schema;

/// <summary>
/// The match modes' data. Reading a member through its accessor selects it; a member that was
/// not selected before starts from zero, so the first access of a match always sees a clean record.
/// </summary>
[StructLayout(LayoutKind.Explicit)]
public struct GameplayData : ISchemaType<GameplayData>
{
    public const int FREE = 1;
    public const int DUEL = 2;

    [FieldOffset(0)]
    private int _field_used_;

    [FieldOffset(8)]
    private GameplayDataDuel _Duel;

    [FieldOffset(8)]
    private GameplayDataFree _Free;

    /// <summary>Which member is selected: 0 none, <see cref="FREE"/> or <see cref="DUEL"/>.</summary>
    public readonly int Field => _field_used_;

    [UnscopedRef]
    public ref GameplayDataDuel Duel
    {
        get
        {
            if (_field_used_ != DUEL)
            {
                _Duel = default;
                _field_used_ = DUEL;
            }

            return ref _Duel;
        }
    }

    [UnscopedRef]
    public ref GameplayDataFree Free
    {
        get
        {
            if (_field_used_ != FREE)
            {
                _Free = default;
                _field_used_ = FREE;
            }

            return ref _Free;
        }
    }

    /// <summary>The duel member as it stands, without switching the union (zero when another member is selected).</summary>
    public readonly GameplayDataDuel PeekDuel => _field_used_ == DUEL ? _Duel : default;

    public static void Visit<TVisitor>(ref GameplayData value, ref TVisitor visitor) where TVisitor : struct, IFieldVisitor
    {
        visitor.Int("_field_used_", ref value._field_used_);
        if (value._field_used_ == DUEL)
        {
            visitor.Struct("Duel", ref value._Duel);
        }
        else if (value._field_used_ == FREE)
        {
            visitor.Struct("Free", ref value._Free);
        }
    }

    public override readonly int GetHashCode()
    {
        unchecked
        {
            int hash = 239;
            hash = hash * 31 + _Duel.GetHashCode();
            hash = hash * 31 + _Free.GetHashCode();
            hash = hash * 31 + _field_used_;
            return hash;
        }
    }
}
