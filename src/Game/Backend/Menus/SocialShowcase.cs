using System.Collections;
using Quillon.Engine.Objects;
using Quillon.Engine.Routines;
using Quillon.Game.App.Startup;
using Quillon.Game.App.UI;
using Quillon.Game.Backend.Friends;
using Quillon.Game.Backend.Profiles;
using Quillon.Engine;

namespace Quillon.Game.Backend.Menus;

/// <summary>
/// A development switch for looking at the social screens with real data: "-showcase leaderboards", "friends"
/// (with the first friend's options open), "profile" (the first friend's) or "friend-request" (the first waiting
/// request), acted on once the menus are up and logged in. It only opens what a player could open.
/// </summary>
public class SocialShowcase : Component
{
    public const string Argument = "-showcase";
    public const float SettleSeconds = 0.5f;

    public static readonly IReadOnlyList<string> Names = ["leaderboards", "friends", "profile", "friend-request"];

    public string shown = string.Empty;

    private static ref bool _done => ref _doneRun.Value;
    private static readonly RunLocal<bool> _doneRun = new();

    /// <summary>Adds the showcase to the menus being built when the switch names one, once per run.</summary>
    public static void AddTo(Quillon.Engine.Scenes.Scene scene)
    {
        string? name = Darevev.ApplicationUtility.GetCommandLineArgument(Argument);
        if (_done || name is null || !Names.Contains(name))
        {
            return;
        }

        new SceneObject(nameof(SocialShowcase), scene.Engine).AddComponent<SocialShowcase>().shown = name;
    }

    protected override void OnStart() => StartRoutine(Show());

    private IEnumerator Show()
    {
        while (MainUiManager.Live is null || PlayFabManager.instance is not { IsClientLoggedIn: true })
        {
            yield return null;
        }

        yield return new WaitSeconds(SettleSeconds);
        _done = true;
        var menus = MainUiManager.Live!;
        switch (shown)
        {
            case "leaderboards":
                MainUiManager.SetToScreen(MainUiScreen.Leaderboards);
                break;
            case "friends":
                MainUiManager.SetToScreen(MainUiScreen.Friends);
                yield return new WaitUntil(() => menus.friends is { entries.Count: > 1 });
                menus.friends!.entries[1].ShowProfile();
                break;
            case "profile":
                yield return new WaitUntil(() => PlayFabManager.instance?.friendList is not null);
                if (PlayFabManager.instance?.friendList is [var friend, ..])
                {
                    SceneObject.AddComponent<ViewProfile>().GetUserData(friend.FriendPlayFabId);
                }
                else
                {
                    menus.SetPlayerJsonToSelf();
                    menus.ShowModal(MainUiModal.Stats);
                }

                break;
            case "friend-request":
                if (FriendRequests.requests is [var request, ..])
                {
                    menus.ShowModal(MainUiModal.FriendRequest);
                    menus.GetModal(MainUiModal.FriendRequest)?.GetComponent<FriendRequestModal>()?.Initialize(string.Empty, request.playFabId ?? string.Empty, request.username ?? string.Empty);
                }

                break;
        }
    }
}
