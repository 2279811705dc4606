/*
 * Numbers the modals so that each value from 0 up is also that modal's index in the list
 * MainUiScene builds, with None outside it.
 */
namespace Quillon.Game.App.UI;

public enum MainUiModal
{
    None = -1,
    RatePrompt = 0,
    OpenBag = 1,
    InviteToParty = 2,
    UpdateAvailable = 3,
    BagOdds = 4,
    NewChamp = 5,
    SeasonComplete = 6,
    QuitGame = 7,
    RestoreAccount = 8,
    Logout = 9,
    RestoreAccountByEmail = 10,
    Stats = 11,
    InvitationToTeam = 12,
    FBNotFound = 13,
    EmailNotFound = 14,
    FriendRequest = 15,
    Reconnect = 16,
    ChooseCountry = 17,
}
