using Quillon.Engine.Objects;
using Quillon.Engine.Widgets;
using Quillon.Game.App.Records;
using Quillon.Game.App.Startup;

namespace Quillon.Game.App.UI.Components;

/// <summary>The hidden way past the tutorial: the fifth tap marks it done, books a win to a record without one and reopens the menus.</summary>
public class SkipTutorial : Component
{
    public const int TapsNeeded = 5;

    public Image? image;
    public int count;

    public void Skip()
    {
        count++;
        if (count < TapsNeeded)
        {
            return;
        }

        var player = PlayerJSON.Instance;
        bool played = player.totalWins + player.totalLosses + player.totalTies + player.totalPractices > 0;
        if (player.completedTutorial && played)
        {
            return;
        }

        player.completedTutorial = true;
        // It grants what a fresh record lacks; real wins are kept.
        player.totalWins = Math.Max(player.totalWins, 1);
        player.SaveToPlayerPrefs(true, false, false);
        SceneLoader.LoadSceneLoader();
    }

    protected override void OnEnable() => count = 0;
}
