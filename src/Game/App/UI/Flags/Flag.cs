using Quillon.Engine.Objects;
using Quillon.Engine.Widgets;
using Quillon.Game.App.Records;
using Quillon.Game.App.UI.Components;
using Quillon.Game.Backend;
using Quillon.Game.Progression;

namespace Quillon.Game.App.UI.Flags;

/// <summary>
/// One flag of the chooser. A click asks before the change: the first change is free, later ones cost gold on a
/// rising scale, and after <see cref="maxChanges"/> changes there are none left. A confirmed change becomes the
/// player's flag, is sent as the country statistic and reloads the menus.
/// </summary>
public class Flag : Component
{
    public Image? flagIcon;
    public FlagHolder.FlagDetails flag = new();
    public Dialog? reqDialog;
    public int goldPrice;
    public int maxChanges = 5;

    /// <summary>The gold a change costs after that many earlier changes: the first is free, then 25, 50, 100 and 200 from the fourth on.</summary>
    public static int PriceOf(int earlierChanges) => earlierChanges switch
    {
        <= 0 => 0,
        1 => 25,
        2 => 50,
        3 => 100,
        _ => 200,
    };

    public void Initialize(int index, string countryCode, string icon)
    {
        flag = new FlagHolder.FlagDetails { index = index, countryCode = countryCode, icon = icon };
        if (flagIcon is not null && Engine.Resources.LoadPicture(icon) is { } picture)
        {
            flagIcon.Picture = picture;
        }
    }

    public void OnClick()
    {
        ClickSound.Play();
        var localization = Engine.Localization;
        int changes = PlayerJSON.Instance.flagNumChanges;
        goldPrice = PriceOf(changes);
        reqDialog?.Close();
        if (changes >= maxChanges)
        {
            reqDialog = Dialog.OpenInPopups(SceneObject, localization.Translate("Flag").ToUpperInvariant(),
                localization.Translate("You do not have any flag changes remaining."), localization.Translate("OK").ToUpperInvariant(), string.Empty, false, 0);
        }
        else if (changes <= 0)
        {
            reqDialog = Dialog.OpenInPopups(SceneObject, localization.Translate("Are you sure?").ToUpperInvariant(),
                localization.Translate("You can only change your flag once!"), localization.Translate("Yes").ToUpperInvariant(),
                localization.Translate("Cancel").ToUpperInvariant(), false, 0);
        }
        else
        {
            reqDialog = Dialog.OpenInPopups(SceneObject, localization.Translate("Confirm purchase").ToUpperInvariant(),
                localization.Translate("Purchase one flag change."), string.Empty, string.Empty, true, goldPrice);
        }
    }

    public void DialogOkOnClick()
    {
        var player = PlayerJSON.Instance;
        if (player.flagNumChanges >= maxChanges)
        {
            CloseDialog();
            return;
        }

        if (player.gold < goldPrice)
        {
            // The dialog stays, so the player can buy gold or cancel.
            HoverMessage.DestroyHoverMessages();
            HoverMessage.Float(Engine.Localization.Translate(ShopData.GetInsufficiantFundsTerm(RewardOpener.RewardType.Gold)));
            return;
        }

        if (goldPrice > 0)
        {
            player.SaveRewards(RewardOpener.RewardType.Gold, -goldPrice, 0);
        }

        CloseDialog();
        player.customCountryFlag = new FlagHolder.FlagDetails { index = flag.index, countryCode = flag.countryCode, icon = flag.icon };
        player.flagNumChanges++;
        PlayFabManager.instance?.UpdateStat(PlayFabManager.GetLeaderboardName(PlayFabManager.LeaderboardStat.Country), flag.index);
        player.SaveToPlayerPrefs(true, false, false);
        MainUiManager.Live?.ShowModalThenReloadMain(MainUiModal.None);
    }

    public void DialogCancelOnClick() => CloseDialog();

    private void CloseDialog()
    {
        reqDialog?.Close();
        reqDialog = null;
    }
}
