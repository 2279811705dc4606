using Quillon.Engine.Objects;
using Quillon.Game.App.Records;

namespace Quillon.Game.Match.Results.History;

/// <summary>The dot on the home screen's history button until the history screen has been opened once.</summary>
public sealed class MatchHistoryAlertIcon : Component
{
    public SceneObject? icon;

    protected override void OnEnable() => icon?.SetActive(PlayerJSON.Instance.totalMatchHistoryScreenViews < 1);
}
