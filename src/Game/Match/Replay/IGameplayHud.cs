namespace Zozaz.GUI;

/// <summary>
/// What the instant replays need of the gameplay HUD: it closes while a goal is shown again and opens afterwards,
/// and it knows which team scored last. The match controller holds one when the scene has a HUD.
/// </summary>
public interface IGameplayHud
{
    /// <summary>The team that scored the last goal: 1 when the ball entered team 0's goal, else 0.</summary>
    int ScoringTeam { get; }

    void Close();

    void Open();
}
