using Quillon.Lockstep.Assets;

namespace Quillon.Lockstep.Bots;

/// <summary>
/// A bot brain as authored: a tree of states flattened in authoring order (a parent always comes before its
/// children). Immutable after loading and shared by every figure that runs it; each figure's position in it
/// lives in its <see cref="HFSMAgent"/>.
/// </summary>
public sealed class HFSMRoot : AssetObject
{
    internal HFSMRoot(string name, HFSMState[] states, int startState)
    {
        Name = name;
        StateArray = states;
        States = states;
        StartState = startState;
    }

    public string Name { get; }

    public IReadOnlyList<HFSMState> States { get; }

    internal HFSMState[] StateArray { get; }

    /// <summary>Index of the top state the brain starts in.</summary>
    public int StartState { get; }

    /// <summary>The state at the given path ("Attack/Dribble"), or −1.</summary>
    public int FindState(string path)
    {
        for (int i = 0; i < States.Count; i++)
        {
            if (string.Equals(States[i].Path, path, StringComparison.Ordinal))
            {
                return i;
            }
        }

        return -1;
    }
}
