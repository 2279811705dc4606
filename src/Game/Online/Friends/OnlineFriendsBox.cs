using Quillon.Engine.Objects;
using Quillon.Engine.Routines;
using Quillon.Game.Online.Parties;

namespace Quillon.Game.Online.Friends;

/// <summary>
/// The home screen's list of friends online, one row each with its invite or ask-to-join button, past teammates
/// under their own header. Members of the player's party are left out. Rebuilt only when the list changed, at most
/// every 3 s.
/// </summary>
public class OnlineFriendsBox : Component
{
    public const float RefreshTime = 3f;

    /// <summary>Makes one row under the content.</summary>
    public Func<SceneObject, OnlineFriend>? row;

    /// <summary>Makes the past-teammates header under the content.</summary>
    public Func<SceneObject, SceneObject>? pastHeader;

    /// <summary>Shown while nobody is online.</summary>
    public SceneObject? empty;

    public SceneObject? content;
    public TeammateBox? firstBox;
    public TeammateBox? secondBox;
    public bool past;

    private ScheduledCall? _checks;

    public void Initialize() => RefreshList();

    public void RefreshList()
    {
        Clear();
        if (content is null || row is null)
        {
            return;
        }

        var team = Darevev.Services.Team;
        var shown = 0;
        foreach (var friend in OnlineFriends.Online.ToList())
        {
            if (team is { IsConnected: true, IsValid: true } && team.Players.Contains(friend.userId))
            {
                continue;
            }

            if (friend.pastTeammate && !past)
            {
                past = true;
                pastHeader?.Invoke(content);
            }

            row(content).Initialize(friend, firstBox, secondBox, friend.status);
            shown++;
        }

        empty?.SetActive(shown == 0);
    }

    public void Clear()
    {
        past = false;
        foreach (var child in content?.Transform.Children.ToList() ?? [])
        {
            SceneObject.Destroy(child.Owner);
        }
    }

    protected override void OnEnable()
    {
        // The home screen's boxes, which show an invitation on its way.
        var boxes = Parties.PhotonKelvora.Instance?.teammateBoxes ?? [];
        firstBox ??= boxes.Length > 0 ? boxes[0] : null;
        secondBox ??= boxes.Length > 1 ? boxes[1] : null;
        RefreshList();
        _checks = CallRepeating(() =>
        {
            if (OnlineFriends.hasChanged)
            {
                OnlineFriends.hasChanged = false;
                RefreshList();
            }
        }, RefreshTime, RefreshTime);
    }

    protected override void OnDisable()
    {
        _checks?.Cancel();
        _checks = null;
    }
}
