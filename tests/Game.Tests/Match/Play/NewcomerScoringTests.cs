using Quillon.Game.Tests.Support;

namespace Quillon.Game.Tests.Match.Play;

/// <summary>
/// A newcomer at the keyboard scores in a practice: the scripted player, letting go a person's reaction after the
/// arrow reaches the green, plays a seeded practice of each edition to its end, and the log tells each shot and score.
/// </summary>
public sealed class NewcomerScoringTests
{
    [Theory]
    [InlineData(true, "Basket: Newcomer scored for the player's side")]
    [InlineData(false, "Goal: Newcomer scored for the player's side")]
    public void A_scripted_newcomer_scores_in_a_seeded_practice(bool basketball, string scoreLine)
    {
        var practice = NewcomerPractice.Play(basketball, seed: 1);

        Assert.True(practice.Scored >= 1, practice.ToString());
        Assert.Contains(practice.Log, line => line.StartsWith(scoreLine, StringComparison.Ordinal));
        if (basketball)
        {
            Assert.True(practice.GreenScored >= 1, practice.ToString());
            Assert.Contains(practice.Log, line => line.StartsWith("Shot: Newcomer from ", StringComparison.Ordinal) && line.Contains(" held ", StringComparison.Ordinal));
        }
    }
}
