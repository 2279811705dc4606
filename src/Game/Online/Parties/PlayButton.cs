/*
 * Keeps one button's label, size and parent in step with the party state. OnFixedUpdate tests
 * three cases in order (party or custom game, reconnecting, alone) and OnClick branches on the
 * same tests, so a press matches the label shown. Readiness is stored on photonKelvora, not here,
 * so a change made elsewhere reaches the label at the next fixed step. OnStart has to come before
 * the first ready press, because it records the parent to which the button returns from the ready
 * backdrop.
 */
using Quillon.Engine.Objects;
using Quillon.Engine.Widgets;
using Quillon.Game.App.Audio;
using Quillon.Game.App.Logging;
using Quillon.Game.App.Records;
using Quillon.Game.App.UI;
using Quillon.Game.Progression;
using Quillon.Game.App.UI.Components;

namespace Quillon.Game.Online.Parties;

/// <summary>
/// The home screen's Play button: alone it starts an online match at once; in a party of two or more, or in a
/// custom game, it toggles the member's ready state ("I AM READY" / "Cancel") and the party starts when all are ready.
/// </summary>
public class PlayButton : Component
{
    public const string TermPlay = "Play";
    public const string TermReady = "I AM READY";
    public const string TermCancel = "Cancel";
    public const string TermConnecting = "CONNECTING";
    public const string TermReconnecting = "Trying to reconnect to your team";

    public LocalizedText? textLocalize;
    public int autoClickIfTotalGamesLessThan;
    public PhotonKelvora? photonKelvora;
    public SceneObject? imReadyBackdrop;
    public SceneObject? imReadyMessage;
    public Transform? origParent;

    private const float PartyLabelScale = 0.72f;
    /// <summary>
    /// Stays null until the label first changes away from "Play"; until then no scaling is applied.
    /// </summary>
    private float? _playFontSize;

    private bool IsReady => photonKelvora?.ImReady == true;

    /// <summary>
    /// Without a controller this is false, so the button acts as if the player were alone.
    /// </summary>
    private bool PartyPlay => photonKelvora is { } controller && (controller.IsInPartyWithMoreThanOnePlayer() || controller.IsInCustomGame());

    /// <summary>
    /// The party id is held but its channel is not subscribed, which also covers a first join still
    /// in progress.
    /// </summary>
    private static bool Reconnecting => Darevev.Services.Team is { IsValid: true, IsConnected: false };

    public void OnClick()
    {
        Sounds.Instance.Play(Sounds.Instance.GS?.select, 0.3f);
        if (PartyPlay)
        {
            InPartyClick();
        }
        else if (Reconnecting)
        {
            ShowMessage(TermReconnecting);
        }
        else
        {
            photonKelvora?.LeaveParty();
            AdMediation.Instance.ReqInt();
            MainUiManager.SetToScreen(MainUiScreen.LoadingGameplay);
        }
    }

    public void InPartyClick()
    {
        if (photonKelvora is not { } controller)
        {
            return;
        }

        if (controller.ImReady)
        {
            CancelReady();
            SetLabel(TermReady);
            return;
        }

        // The party channel's write policy reserves the player count for the leader, so other
        // members skip this step.
        if (Darevev.Services.Team is { IsLeader: true })
        {
            controller.SetServerPlayerCount();
        }

        controller.ImReady = true;
        imReadyBackdrop?.SetActive(true);
        imReadyMessage?.SetActive(true);
        if (imReadyBackdrop is not null)
        {
            Transform.SetParent(imReadyBackdrop.Transform, true);
        }

        SetLabel(TermCancel);
    }

    /// <summary>
    /// Leaves the label alone: InPartyClick sets it itself, and otherwise the next fixed step does.
    /// </summary>
    public void CancelReady()
    {
        if (photonKelvora is not null)
        {
            photonKelvora.ImReady = false;
        }

        imReadyMessage?.SetActive(false);
        SetToOrigParent();
    }

    /// <summary>Hides the ready backdrop and puts the button back where the screen had it.</summary>
    public void SetToOrigParent()
    {
        imReadyBackdrop?.SetActive(false);
        // The parent test matters because OnFixedUpdate calls this on every step while the member
        // is not ready.
        if (origParent is not null && Transform.Parent != origParent)
        {
            Transform.SetParent(origParent, true);
        }
    }

    public void ShowMessage(string text) => HoverMessage.Show(GameHostText(text));

    protected override void OnStart()
    {
        origParent = Transform.Parent;
        imReadyMessage?.SetActive(false);
        var player = PlayerJSON.Instance;
        // With a threshold of 3, one win and one loss give 2 and press the button; a threshold of
        // 0 turns this off.
        if (player.totalWins + player.totalLosses + player.totalTies < autoClickIfTotalGamesLessThan)
        {
            OnClick();
        }
    }

    protected override void OnFixedUpdate()
    {
        if (PartyPlay)
        {
            if (IsReady)
            {
                SetLabel(TermCancel);
            }
            else
            {
                SetLabel(TermReady);
                SetToOrigParent();
            }
        }
        else if (Reconnecting)
        {
            SetLabel(TermConnecting);
            if (IsReady)
            {
                GameLog.Info("cancel the readyness because we are not even logged into the room");
                CancelReady();
            }
        }
        else if (textLocalize?.Term != TermPlay)
        {
            imReadyMessage?.SetActive(false);
            SetLabel(TermPlay);
            SetToOrigParent();
        }
    }

    private static string GameHostText(string term) => Quillon.Game.App.Startup.GameHost.Localization.Translate(term);

    private void SetLabel(string term)
    {
        if (textLocalize is not null && textLocalize.Term != term)
        {
            // The party's labels are longer than "Play": a smaller size keeps them clear of the tokens chip in the corner.
            if ((textLocalize.Target ?? textLocalize.GetComponent<Label>()) is { } label)
            {
                if (textLocalize.Term == TermPlay)
                {
                    _playFontSize ??= label.FontSize;
                }

                if (_playFontSize is { } size)
                {
                    // Scaling starts from the stored size, so it cannot compound: 50 becomes 36
                    // for "I AM READY" and stays 36 for "Cancel".
                    label.FontSize = term == TermPlay ? size : size * PartyLabelScale;
                }
            }

            // Assigned last, since the size capture above needs the outgoing term.
            textLocalize.Term = term;
        }
    }
}
