using Quillon.Engine.Objects;
using Quillon.Game.App.Audio;

namespace Quillon.Game.Online.Parties;

/// <summary>
/// One slot of the custom-game lobby: its teammate box, the leader and bot marks, and for the party leader the
/// buttons to move the member to the other side or to kick him.
/// </summary>
public class UserTile : Component
{
    public int pos;
    public int team;
    public CustomGameBox? customGameBox;
    public TeammateBox? teammateBox;
    public SceneObject? switchButton;
    public SceneObject? kickButton;
    public SceneObject? leaderLabel;
    public SceneObject? botLabel;

    public void ShowSwitchButton() => switchButton?.SetActive(true);

    public void HideSwitchButton()
    {
        switchButton?.SetActive(false);
        kickButton?.SetActive(false);
    }

    /// <summary>A tap on the tile: the leader picks the member to move or kick.</summary>
    public void OnClick()
    {
        if (Darevev.Services.Team is not { IsLeader: true } || teammateBox is not { UserID.Length: > 0 } || customGameBox is null)
        {
            return;
        }

        Sounds.Instance.Play(Sounds.Instance.GS?.select, 0.3f);
        customGameBox.ShowSwitchSides(pos, team);
        kickButton?.SetActive(true);
    }

    public void OnSwitchClick()
    {
        Sounds.Instance.Play(Sounds.Instance.GS?.select, 0.3f);
        customGameBox?.SwitchPos(pos);
    }

    public void OnKickClick()
    {
        Sounds.Instance.Play(Sounds.Instance.GS?.select, 0.3f);
        kickButton?.SetActive(false);
        customGameBox?.KickPos(pos);
    }

    protected override void OnCreate() => switchButton?.SetActive(false);

    protected override void OnEnable() => kickButton?.SetActive(false);

    protected override void OnFixedUpdate()
    {
        if (Darevev.Services.Team is { IsConnected: true } party)
        {
            Show(leaderLabel, teammateBox is { UserID.Length: > 0 } && teammateBox.UserID == party.LeaderID);
            Show(botLabel, party.BotsOn);
        }
        else
        {
            Show(leaderLabel, false);
        }
    }

    private static void Show(SceneObject? target, bool shown)
    {
        if (target is not null && target.ActiveSelf != shown)
        {
            target.SetActive(shown);
        }
    }
}
