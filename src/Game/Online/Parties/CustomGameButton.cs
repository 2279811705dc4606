using Quillon.Engine.Objects;
using Quillon.Game.App.Audio;
using Quillon.Game.App.Util;

namespace Quillon.Game.Online.Parties;

/// <summary>Makes a custom game: a party of 6 under a fresh code, its sides and switches in the lobby.</summary>
public class CustomGameButton : Component
{
    /// <summary>Shown while a party exists but its channel is not connected yet, so the player can give up on it.</summary>
    public SceneObject? leavePartyButton;

    public void OnClick()
    {
        Sounds.Instance.Play(Sounds.Instance.GS?.select, 0.3f);
        if (Darevev.Services.Team is not { IsValid: false } team)
        {
            return;
        }

        var code = CreateParty();
        team.Create(code, PartyManager.CustomGameSize, true);
        StorePartyCode(code);
    }

    public string CreateParty() => VxUtils.GetRandomString(PartyManager.partyCodeLength);

    public void StorePartyCode(string code) => PartyManager.StorePartyCode(code);

    // The lobby and the code box take this button's place once the party is in; the stop button goes with it.
    protected override void OnDisable() => leavePartyButton?.SetActive(false);

    protected override void OnFixedUpdate()
    {
        var show = Darevev.Services.Team is { IsValid: true, IsConnected: false };
        if (leavePartyButton is not null && leavePartyButton.ActiveSelf != show)
        {
            leavePartyButton.SetActive(show);
        }
    }
}
