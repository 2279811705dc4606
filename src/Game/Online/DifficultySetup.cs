namespace Darevev;

/// <summary>A difficulty with its description, kept for the editor's lists.</summary>
[Serializable]
public sealed class DifficultySetup
{
    public EDifficulty Difficulty;
    public string Description = "";
}
