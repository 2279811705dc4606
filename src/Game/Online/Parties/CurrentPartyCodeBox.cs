/*
 * Polls the party service on enabling and at every fixed step and brings the scene into line with
 * it, so a party that connects, drops or changes kind shows at the next step without any event
 * subscription.
 */
using Quillon.Engine.Objects;
using Quillon.Engine.Widgets;

namespace Quillon.Game.Online.Parties;

/// <summary>The home screen's party code box: the code while the party is connected, the custom-game lobby for a custom game, else the button that makes one.</summary>
public class CurrentPartyCodeBox : Component
{
    public SceneObject? box;
    public SceneObject? createCutomGameButton;
    public Label? partyCode;
    public CustomGameBox? customGameBox;

    protected override void OnEnable() => Refresh();

    protected override void OnFixedUpdate() => Refresh();

    private void Refresh()
    {
        // Read before anything changes, so Show and Hide run only when the lobby has to change.
        // Show destroys and rebuilds the tiles, so calling it at each step would keep replacing
        // them.
        var lobbyShown = customGameBox is { SceneObject.ActiveSelf: true };
        if (Darevev.Services.Team is { IsConnected: true } team)
        {
            SetActive(box, true);
            SetActive(createCutomGameButton, false);
            if (!lobbyShown && team.IsCustomGame)
            {
                customGameBox?.Show();
            }
            else if (lobbyShown && !team.IsCustomGame)
            {
                customGameBox!.Hide();
            }

            if (partyCode is not null && partyCode.Text != team.ID)
            {
                partyCode.Text = team.ID ?? string.Empty;
            }

            return;
        }

        SetActive(box, false);
        SetActive(createCutomGameButton, true);
        if (lobbyShown)
        {
            customGameBox!.Hide();
        }
    }

    private static void SetActive(SceneObject? target, bool active)
    {
        // Refresh runs at each fixed step, so SetActive is called only on a real change; an
        // unassigned target is skipped.
        if (target is not null && target.ActiveSelf != active)
        {
            target.SetActive(active);
        }
    }
}
