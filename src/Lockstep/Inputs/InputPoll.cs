using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Quillon.Lockstep.Inputs;

/// <summary>
/// One poll of the view for one local player's input of the next tick. The same object is reused
/// for every poll; the view answers with <see cref="SetInput{T}"/>.
/// </summary>
public sealed class InputPoll
{
    private readonly byte[] _data;

    internal InputPoll(int inputSize) => _data = new byte[inputSize];

    public int Player { get; private set; }

    public int Tick { get; private set; }

    public InputFlags Flags { get; private set; }

    public bool Answered { get; private set; }

    internal ReadOnlySpan<byte> Data => _data;

    public void SetInput<T>(in T input, InputFlags flags = InputFlags.Repeatable) where T : unmanaged
    {
        if (Unsafe.SizeOf<T>() != _data.Length)
            throw new ArgumentException($"InputPoll.SetInput: {typeof(T).Name} has {Unsafe.SizeOf<T>()} bytes, the registered input {_data.Length}", nameof(input));
        MemoryMarshal.Write(_data, in input);
        Flags = flags & InputFlags.Repeatable;
        Answered = true;
    }

    internal void Reset(int player, int tick)
    {
        Player = player;
        Tick = tick;
        Array.Clear(_data);
        Flags = InputFlags.Repeatable;
        Answered = false;
    }
}
