using System.Globalization;
using Quillon.Engine.Objects;
using Quillon.Engine.Widgets;
using Quillon.Game.App.Records;
using Quillon.Game.App.Startup;
using Quillon.Game.App.UI;

namespace Quillon.Game.Backend.Clubs;

/// <summary>
/// Opens the clubs service's board, or the player's club, with a count of waiting notifications that it polls
/// while the player is in a club. The basketball edition has no clubs, and the button removes itself there.
/// </summary>
public class ClanButton : Component
{
    public Clan.Leaderboard leaderboard = Clan.Leaderboard.trophies;
    public bool openCurrentClan;
    public SceneObject? notificationIcon;
    public Label? notificationText;
    public double notificationCheckTime;
    public float notificationCheckSecBetween = 2f;

    protected override void OnStart()
    {
        notificationCheckTime = Time.Elapsed;
        if (GameEdition.Of(Engine).IsBasketball)
        {
            SceneObject.Destroy(SceneObject);
        }
    }

    protected override void OnEnable() => DrawCount();

    protected override void OnFixedUpdate()
    {
        if (string.IsNullOrEmpty(PlayerJSON.Instance.clanId) || notificationText is null || !IsActiveAndEnabled)
        {
            return;
        }

        double now = Time.Elapsed;
        if (now - notificationCheckTime > notificationCheckSecBetween)
        {
            Clan.Instance?.GetPlayerNotications(this);
            notificationCheckTime = now;
        }
    }

    public void OnClick()
    {
        ClickSound.Play();
        if (Clan.Instance is not { } clan)
        {
            return;
        }

        if (openCurrentClan)
        {
            clan.OpenCurrentClan(leaderboard);
        }
        else
        {
            clan.ShowLeaderboard(leaderboard);
        }

        clan.NotificationCount = 0;
        DrawCount();
    }

    public void DrawCount()
    {
        int count = Clan.Instance?.NotificationCount ?? 0;
        notificationIcon?.SetActive(count > 0);
        if (notificationText is not null)
        {
            notificationText.Text = count.ToString(CultureInfo.InvariantCulture);
        }
    }
}
