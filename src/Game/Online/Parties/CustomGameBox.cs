/*
 * Builds the lobby's tiles and passes the player's choices on to the controller. Show fills
 * userTiles and gives the controller the matching teammate boxes, both indexed by slot. A move
 * takes two calls: ShowSwitchSides stores the source slot in switchPos, then SwitchPos sends it
 * with the target. The switches only request a change, and their labels follow the reported state
 * at each fixed step.
 */
using Quillon.Engine.Objects;
using Quillon.Engine.Widgets;
using Quillon.Game.App.Audio;
using Quillon.Game.App.UI.Components;

namespace Quillon.Game.Online.Parties;

/// <summary>
/// The custom-game lobby: six slots in two sides (0 to 2 and 3 to 5, as the match groups them), the bots and endless
/// switches, and the leader's moves and kicks. Only the leader's requests take effect; the party service refuses others.
/// </summary>
public class CustomGameBox : Component
{
    public const int SideSize = 3;
    public const string OnlyCaptain = "Only the team captain can do that";

    public PhotonKelvora? photonKelvora;
    public SceneObject? avatars;

    /// <summary>Makes one user tile under a slot's anchor.</summary>
    public Func<SceneObject, UserTile>? userTile;

    public SceneObject?[] slots = [];
    public UserTile?[] userTiles = [];
    public LocalizedText? isBotsOnText;
    public LocalizedText? isEndlessOnText;
    public int switchPos;

    private PhotonKelvora? Controller => photonKelvora ?? PhotonKelvora.Instance;

    /// <summary>
    /// Slots 0, 1 and 2 give side 0, and 3, 4 and 5 give side 1; the slot's range is not checked.
    /// </summary>
    public static int SideOf(int slot) => slot >= SideSize ? 1 : 0;

    public void Show()
    {
        SceneObject.SetActive(true);
        avatars?.SetActive(false);
        // Both arrays keep the length of slots, so a slot without an anchor stays null and the
        // later indices still match.
        var boxes = new TeammateBox?[slots.Length];
        userTiles = new UserTile?[slots.Length];
        for (var slot = 0; slot < slots.Length; slot++)
        {
            if (slots[slot] is not { } anchor || userTile is null)
            {
                continue;
            }

            // Clears what an earlier Show left under the anchor, or tiles would pile up. The list
            // is a copy, so destroying children cannot upset the loop.
            foreach (var child in anchor.Transform.Children.ToList())
            {
                SceneObject.Destroy(child.Owner);
            }

            var tile = userTile(anchor);
            tile.pos = slot;
            tile.customGameBox = this;
            tile.team = SideOf(slot);
            userTiles[slot] = tile;
            boxes[slot] = tile.teammateBox;
        }

        if (Controller is { } controller)
        {
            // Handed over after each rebuild, since the boxes given before belong to destroyed
            // tiles.
            controller.TeammatesCustomGame = boxes;
        }
    }

    public void Hide()
    {
        SceneObject.SetActive(false);
        avatars?.SetActive(true);
    }

    /// <summary>The leader picked a member: every tile of the other side offers to take him.</summary>
    public void ShowSwitchSides(int slot, int side)
    {
        // Kept for SwitchPos. With slot 1 and side 0, the tiles of slots 3 to 5 show their
        // buttons.
        switchPos = slot;
        foreach (var tile in userTiles)
        {
            if (tile is not null && tile.team != side)
            {
                tile.ShowSwitchButton();
            }
        }
    }

    public void SwitchPos(int newSlot)
    {
        HideSwitchSides();
        // Picking the source slot again just closes the offer and sends no request.
        if (newSlot != switchPos)
        {
            Controller?.SetPlayerCustomSlot(switchPos, newSlot);
        }
    }

    public void HideSwitchSides()
    {
        foreach (var tile in userTiles)
        {
            tile?.HideSwitchButton();
        }
    }

    public void KickPos(int slot)
    {
        HideSwitchSides();
        Controller?.KickPos(slot);
    }

    public void SetIsBotsOnOnclick() => Toggle(team => Controller?.SetIsBotsOn(!team.BotsOn));

    public void ToggleIsEndlessOnClick() => Toggle(team => Controller?.SetIsEndlessOn(!team.IsEndless));

    public void ShowMessage(string text) => HoverMessage.Show(text);

    protected override void OnFixedUpdate()
    {
        // Without a controller or a party the labels read "Off".
        SetLabel(isBotsOnText, Controller?.IsBotsOn() == true);
        SetLabel(isEndlessOnText, Darevev.Services.Team?.IsEndless == true);
    }

    private static void SetLabel(LocalizedText? label, bool on)
    {
        var term = on ? "On" : "Off";
        if (label is not null && label.Term != term)
        {
            label.Term = term;
        }
    }

    /// <summary>
    /// The sound plays even when the click is then turned down. Without a valid party nothing more
    /// happens, a member who is not the leader gets the message, and flip receives only a valid
    /// party that the player leads.
    /// </summary>
    private void Toggle(Action<Darevev.Team> flip)
    {
        Sounds.Instance.Play(Sounds.Instance.GS?.select, 0.3f);
        if (Darevev.Services.Team is not { IsValid: true } team)
        {
            return;
        }

        if (!team.IsLeader)
        {
            ShowMessage(Quillon.Game.App.Startup.GameHost.Localization.Translate(OnlyCaptain));
            return;
        }

        flip(team);
    }
}
