using System.Collections;
using System.Globalization;
using System.Numerics;
using Quillon.Engine;
using Quillon.Engine.Geometry;
using Quillon.Engine.Objects;
using Quillon.Engine.Resources;
using Quillon.Engine.Routines;
using Quillon.Engine.Widgets;
using Quillon.Game.App.Records;
using Quillon.Game.App.Startup;
using Quillon.Game.App.UI;
using Quillon.Game.App.UI.Components;
using Zozaz;

namespace Quillon.Game.Progression;

/// <summary>
/// The home screen's game bag: the progress towards the next bag out of 100 tokens, how many bags the progress
/// opens now, and the tokens the last match added flying in from the play button. A tap opens one bag.
/// </summary>
public class BagBox : Component
{
    public const string CollectTerm = "Collect 100 Tokens to Open this Game Bag";
    public const string CollectEnglish = "Collect <color=#2F8BFD>100 Tokens</color> to open this Game Bag";

    /// <summary>Tokens of progress one game bag costs.</summary>
    public static int tokenPrice => 100;

    /// <summary>Tokens earned since the box last showed them; the results screen adds what it moved.</summary>
    public static ref int earnedTokens => ref earnedTokensRun.Value;
    private static readonly RunLocal<int> earnedTokensRun = new();

    public BarFillBox? barFillBox;
    public Label? tokenText;

    /// <summary>The badge with the number of bags the progress opens now; hidden below one.</summary>
    public SceneObject? quantityBadge;
    public Label? quantityText;

    /// <summary>Where the flying token icons land.</summary>
    public Transform? tokenIcon;
    public Template? collectEffectGenerator;
    public Template? tokenIconTemplate;

    public Image? bg;
    public Image? levelBarFill;
    public Color bgColor_NoBag = Color.FromBytes(0x2A, 0x33, 0x47);
    public Color levelBarFillColor_NoBag = Color.FromBytes(0x2F, 0x8B, 0xFD);
    public Color bgColor_HasBag = Color.FromBytes(0x3A, 0x5A, 0x2A);
    public Color levelBarFillColor_HasBag = Color.FromBytes(0x97, 0xDA, 0x40);

    /// <summary>A bag was opened from this box since it was shown, which silences the running tally.</summary>
    public bool clicked;

    /// <summary>The number of bags the badge shows.</summary>
    public int AmountNum { get; private set; }

    /// <summary>Token icons for an amount earned: one per three, halves to even.</summary>
    public static int TokenIconsFor(int earned) => (int)Math.Round(earned / 3.0, MidpointRounding.ToEven);

    /// <summary>
    /// The home screen's box counts the last match's tokens in when shown and flies them in; a box beside the
    /// prizes shows the progress as it is and counts in what it is told was moved.
    /// </summary>
    public bool showsEarnedTokens = true;

    protected override void OnEnable()
    {
        clicked = false;
        if (showsEarnedTokens)
        {
            StartRoutine(TallyUpProgressBar());
        }
        else
        {
            UpdateBagFill(PlayerJSON.Instance.tokens, true);
        }
    }

    protected override void OnStart()
    {
        if (showsEarnedTokens)
        {
            StartRoutine(ShowEarned());
        }
    }

    /// <summary>Counts the progress up from what it was before the last match to what it is, three tokens a tick.</summary>
    public IEnumerator TallyUpProgressBar()
    {
        int total = PlayerJSON.Instance.tokens;
        return Tally(total - earnedTokens, total, TrophyRoadButton.trophiesWon >= 1 ? 3.85f : 1.95f);
    }

    /// <summary>Counts tokens just moved into the progress up from where the progress was before them.</summary>
    public void ShowMoved(int moved)
    {
        StopAllRoutines();
        int total = PlayerJSON.Instance.tokens;
        StartRoutine(Tally(total - Math.Max(0, moved), total, 0.5f));
    }

    private IEnumerator Tally(int tally, int total, float wait)
    {
        UpdateBagFill(tally, true);
        yield return new WaitSeconds(wait);
        while (tally < total)
        {
            tally = Math.Min(total, tally + 3);
            if (!clicked)
            {
                MatchSounds.Play(static s => s.light_click, 0.3f);
                UpdateBagFill(tally, false);
            }

            yield return new WaitSeconds(0.1f);
        }
    }

    /// <summary>The tokens of the last match fly from the play button into the box, after the trophies when there were any.</summary>
    public IEnumerator ShowEarned()
    {
        int icons = TokenIconsFor(earnedTokens);
        if (icons > 0)
        {
            bool trophiesFirst = TrophyRoadButton.trophiesWon >= 1;
            TrophyRoadButton.trophiesWon = 0;
            yield return new WaitSeconds(trophiesFirst ? 2.05f : 0.15f);
            MatchSounds.Play(static s => s.ascend_chime_bright_2, 1f);
            FlyTokenIcons(icons);
            ShowEarnedMessage("+" + earnedTokens.ToString(CultureInfo.InvariantCulture));
        }

        TrophyRoadButton.trophiesWon = 0;
        earnedTokens = 0;
    }

    private void FlyTokenIcons(int icons)
    {
        var anchors = MainUiIcons.instance;
        if (collectEffectGenerator is null || tokenIconTemplate is null || anchors?.PLAY_BUTTON is not { } play || tokenIcon is null)
        {
            return;
        }

        var start = anchors.PLAY_BUTTON_TOKEN_ICON?.Position ?? play.Position;
        var generator = Engine.Resources.Instantiate(collectEffectGenerator, play, start).GetComponent<CollectEffectGenerator>();
        var sounds = App.Audio.Sounds.Instance;
        generator?.Generate(tokenIconTemplate, icons, tokenIcon.Position, sounds.GS?.tap_2);
    }

    /// <summary>Shows the bags the progress opens, its rest out of 100 and the bar; a new bag chimes unless it is the first count.</summary>
    public void UpdateBagFill(int tokenTally, bool firstTally)
    {
        int bags = Math.Max(0, tokenTally / tokenPrice);
        if (bags > AmountNum && !firstTally)
        {
            MatchSounds.Play(static s => s.trumpet_chime_2, 0.6f);
            if (quantityBadge is not null)
            {
                // Shown again, so its appearance plays once more.
                quantityBadge.SetActive(false);
                quantityBadge.SetActive(true);
            }
        }

        AmountNum = bags;
        quantityBadge?.SetActive(bags >= 1);
        if (quantityText is not null)
        {
            quantityText.Text = bags.ToString(CultureInfo.InvariantCulture);
        }

        bool hasBag = bags >= 1;
        if (bg is not null) bg.Color = hasBag ? bgColor_HasBag : bgColor_NoBag;
        if (levelBarFill is not null) levelBarFill.Color = hasBag ? levelBarFillColor_HasBag : levelBarFillColor_NoBag;

        int shown = tokenTally < tokenPrice ? tokenTally : tokenTally % tokenPrice;
        var colour = tokenTally < tokenPrice ? levelBarFillColor_NoBag : levelBarFillColor_HasBag;
        if (tokenText is not null)
        {
            tokenText.Text = "<color=#" + colour.ToHex()[1..7] + ">" + shown.ToString(CultureInfo.InvariantCulture) + "</color>/"
                + tokenPrice.ToString(CultureInfo.InvariantCulture);
        }

        barFillBox?.SetFillPercentage(shown / (float)tokenPrice);
    }

    /// <summary>Opens one game bag for 100 tokens of progress, or says how many it needs.</summary>
    public void OnClick()
    {
        MatchSounds.Play(static s => s.select, 0.3f);
        var player = PlayerJSON.Instance;
        if (player.tokens < tokenPrice)
        {
            ShowMessage(GameHost.Localization.CurrentLanguage != "English" ? GameHost.Localization.Translate(CollectTerm) : CollectEnglish);
            return;
        }

        // Added to what is pending: a bag still waiting from elsewhere is not lost by opening this one.
        player.open_gameBag += 1;
        player.tokens -= tokenPrice;
        player.SaveToPlayerPrefs(true, false, false);
        RewardOpener.Instance?.OpenRewards();
        UpdateBagFill(player.tokens, false);
        clicked = true;
    }

    public void ShowMessage(string msgText) => HoverMessage.Show(msgText);

    /// <summary>A floating message just above the box's token icon, under the play button.</summary>
    public void ShowEarnedMessage(string msgText)
    {
        var anchors = MainUiIcons.instance;
        if (anchors?.HoverMessage_Prefab is not { } template || anchors.PLAY_BUTTON is not { } play)
        {
            return;
        }

        var at = (tokenIcon?.Position ?? play.Position) + new Vector3(0f, 1.25f * CollectEffect.UnitPixels(play), -5f);
        Engine.Resources.Instantiate(template, play, at).GetComponent<HoverMessage>()?.SetText(msgText);
    }
}
