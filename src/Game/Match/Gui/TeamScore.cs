using System.Globalization;
using Quillon.Engine.Objects;
using Quillon.Engine.Widgets;

namespace Zozaz.GUI;

/// <summary>A score counter of its own: 0 at start, raised by the points given.</summary>
public sealed class TeamScore : Component
{
    public Label? scoreText;
    public int currentScore;

    public int CurrentScore => currentScore;

    public void AddPoints(int points)
    {
        currentScore += points;
        if (scoreText != null) scoreText.Text = currentScore.ToString(CultureInfo.InvariantCulture);
    }

    protected override void OnStart()
    {
        currentScore = 0;
        if (scoreText != null) scoreText.Text = "0";
    }
}
