using Quillon.Engine.Objects;
using Quillon.Game.App.Records;

namespace Quillon.Game.App.UI;

/// <summary>
/// The lesson teaches the two sticks (drag to move, tap to slide, drag to aim), so the tutorial match plays them as
/// sticks even for a player who shoots where he runs; the player's own choice is back once the match scene goes.
/// Nothing is stored: the setting is only set aside in memory for the scene's life.
/// </summary>
public class TutorialSticks : Component
{
    private bool _aimsWhereHeRuns;

    protected override void OnCreate()
    {
        var settings = PlayerSettingsJSON.Instance;
        _aimsWhereHeRuns = settings.autoAimShootAtMoveDirection;
        settings.autoAimShootAtMoveDirection = false;
    }

    protected override void OnDestroy()
    {
        if (_aimsWhereHeRuns) PlayerSettingsJSON.Instance.autoAimShootAtMoveDirection = true;
    }
}
