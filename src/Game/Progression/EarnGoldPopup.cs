using System.Collections;
using Quillon.Engine;
using Quillon.Engine.Input;
using Quillon.Engine.Objects;
using Quillon.Engine.Routines;
using Quillon.Engine.Widgets;
using Quillon.Game.App.Records;
using Quillon.Game.App.Startup;
using Quillon.Game.Backend;
using Quillon.Services.Backend;

namespace Quillon.Game.Progression;

/// <summary>
/// The invitation to follow one of the game's channels for a little gold, at most once per run of the app. The gold
/// is the backend's to grant, once per channel and account: the popup opens the channel's page and, a few seconds
/// later, claims it; the channel's flag in the record follows the backend's answer, and the consume of the granted
/// item books the pending gold.
/// </summary>
public class EarnGoldPopup : Component
{
    public const float OpenLinkAfterSeconds = 1f;
    public const float ClaimAfterLinkSeconds = 5f;

    public enum EarnGoldPopupType
    {
        Twitch = 0,
        Twitter = 1,
        Instagram = 2,
        Discord = 3,
    }

    public EarnGoldPopupType popupType;
    public string url = string.Empty;
    public Label? earnButtonLabel;
    public SceneObject? closeButton;
    public SceneObject? buttonTwitch;
    public SceneObject? buttonTwitter;
    public SceneObject? buttonInstagram;
    public SceneObject? buttonDiscord;
    public Label? amountLabel;

    /// <summary>What the offer shows; what is paid is the backend's channel gold.</summary>
    public int amount = 5;

    private bool _earning;

    /// <summary>Whether a popup was set up in this run of the app; a second one takes itself away unseen.</summary>
    public static bool ShowedThisSession { get => ShowedThisSessionRun.Value; set => ShowedThisSessionRun.Value = value; }

    private static readonly RunLocal<bool> ShowedThisSessionRun = new();

    /// <summary>The channel's flag in the record: true once its gold was paid (or the backend says it was).</summary>
    public static bool IsClaimed(PlayerJSON player, EarnGoldPopupType channel) => channel switch
    {
        EarnGoldPopupType.Twitch => player.claimedGold_Twitch,
        EarnGoldPopupType.Twitter => player.claimedGold_Twitter,
        EarnGoldPopupType.Instagram => player.claimedGold_Insta,
        _ => player.claimedGold_Discord,
    };

    public static string LinkOf(EarnGoldPopupType channel) => channel switch
    {
        EarnGoldPopupType.Twitch => Links.Current.ChannelTwitch,
        EarnGoldPopupType.Twitter => Links.Current.ChannelTwitter,
        EarnGoldPopupType.Instagram => Links.Current.ChannelInstagram,
        _ => Links.Current.ChannelDiscord,
    };

    public void Setup(EarnGoldPopupType kind)
    {
        if (ShowedThisSession)
        {
            // Taken away before it is drawn, so no second offer of the run is seen or pays.
            SceneObject.Destroy(SceneObject);
        }

        popupType = kind;
        url = LinkOf(kind);
        buttonTwitch?.SetActive(kind == EarnGoldPopupType.Twitch);
        buttonTwitter?.SetActive(kind == EarnGoldPopupType.Twitter);
        buttonInstagram?.SetActive(kind == EarnGoldPopupType.Instagram);
        buttonDiscord?.SetActive(kind == EarnGoldPopupType.Discord);
        var localization = Engine.Localization;
        SetText(earnButtonLabel, kind == EarnGoldPopupType.Discord ? localization.Translate("Join the community") : localization.Translate("Follow to claim").ToUpperInvariant());
        SetText(amountLabel, amount.ToString(System.Globalization.CultureInfo.InvariantCulture));
        ShowedThisSession = true;
    }

    public void EarnButtonOnClick()
    {
        if (_earning)
        {
            return;
        }

        _earning = true;
        SetText(earnButtonLabel, Engine.Localization.Translate("Waiting").ToUpperInvariant());
        closeButton?.SetActive(false);
        StartRoutine(OpenUrl(url));
    }

    /// <summary>Closing pays nothing, also while the page is being opened: the routine that pays goes with the popup.</summary>
    public void CloseOnClick() => SceneObject.Destroy(SceneObject);

    /// <summary>Opens the page, and pays a little later whatever the player did there; the popup goes either way.</summary>
    public IEnumerator OpenUrl(string link)
    {
        yield return new WaitSeconds(OpenLinkAfterSeconds);
        GameHost.OpenUrl(link);
        yield return new WaitSeconds(ClaimAfterLinkSeconds);
        var channel = popupType;
        if (!IsClaimed(PlayerJSON.Instance, channel) && PlayFabManager.Instance is { } backend)
        {
            backend.ClaimReward(RewardClaimKind.ChannelGold, channel.ToString(), (answer, _) => Answered(channel, answer));
        }

        SceneObject.Destroy(SceneObject);
    }

    /// <summary>
    /// The flag follows the backend: set when it paid now or had paid before; a connection problem leaves it clear
    /// for a later run. Runs after the popup is gone, so it touches only the record.
    /// </summary>
    public static void Answered(EarnGoldPopupType channel, RewardAnswer answer)
    {
        if (answer is not (RewardAnswer.Granted or RewardAnswer.AlreadyClaimed))
        {
            return;
        }

        var player = PlayerJSON.Instance;
        switch (channel)
        {
            case EarnGoldPopupType.Twitch:
                player.claimedGold_Twitch = true;
                break;
            case EarnGoldPopupType.Twitter:
                player.claimedGold_Twitter = true;
                break;
            case EarnGoldPopupType.Instagram:
                player.claimedGold_Insta = true;
                break;
            default:
                player.claimedGold_Discord = true;
                break;
        }

        player.SaveToPlayerPrefs(true, false, false);
    }

    protected override void OnFixedUpdate()
    {
        // The phone's back key closes the offer as its close button does.
        if (Engine.Input.WasKeyReleased(Key.Escape))
        {
            CloseOnClick();
        }
    }

    private static void SetText(Label? label, string text)
    {
        if (label is not null)
        {
            label.Text = text;
        }
    }
}
