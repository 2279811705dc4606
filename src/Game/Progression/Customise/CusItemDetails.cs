/*
 * Fills a details panel from one CusItem and poses up to two models for it. Setup does the
 * immediate work: texts, picture, the pose on the outer model and the visibility of the inner one.
 * Two things finish later: LoadImage puts in a fetched picture, and OnUpdate counts frames until
 * the inner model's celebration starts. The name of the running pose is shared by the details
 * panels of a run, so the next Setup or OnDisable can switch it off. Widgets and models are
 * optional, and a missing one skips its part.
 */
using Quillon.Engine;
using Quillon.Engine.Objects;
using Quillon.Engine.Resources;
using Quillon.Engine.Widgets;
using Quillon.Game.App.Logging;
using Quillon.Game.App.Records;
using Quillon.Game.App.Startup;
using Zozaz;

namespace Quillon.Game.Progression;

/// <summary>
/// One item's details: name, rarity, description, picture and champion, with a model that takes the item's pose. A
/// celebration plays on the inner model 50 frames after set-up, once the model stands. A picture that lives at an
/// address is fetched under the same rules as the match's logos; one that does not arrive leaves the old picture.
/// </summary>
public class CusItemDetails : Component
{
    public const int FramesBeforeCelebration = 50;
    public const string RarityColour = "#FDCA05";

    /// <summary>The animation flag the last set-up of any details panel turned on.</summary>
    public static ref string? LastCusItemAnim => ref LastCusItemAnimRun.Value;
    private static readonly RunLocal<string?> LastCusItemAnimRun = new();

    public Label? nameText;
    public Label? rarityText;
    public Label? desc;
    public Image? image;
    public ChampionImages? championImages;
    public Image? characterIcon;
    public Player? player;
    public Player? playerInsideDetails;

    /// <summary>The menu's stand for <see cref="player"/>, whose figure view it makes; it keeps the animator running while a pose plays.</summary>
    public ChampionPreview? preview;
    public int framesSinceSetup;
    public CusItem? currentCusItem;

    /// <summary>The fetch of the last set-up, while one runs.</summary>
    public Task? Loading { get; private set; }

    /// <summary>
    /// Can be called again for another item; it restarts the frame count and replaces the pose. The
    /// panel should be active first, since both the picture fetch and the outer model's pose are
    /// skipped while it is inactive.
    /// </summary>
    public void Setup(CusItem cusItem)
    {
        ArgumentNullException.ThrowIfNull(cusItem);
        framesSinceSetup = 0;
        currentCusItem = cusItem;
        var localization = GameHost.Localization;
        string rarity = localization.Translate(CusItem.RarityNames[(int)cusItem.Rarity]);
        // Two layouts are served. With a rarity label, the name label holds champion and item on
        // two lines, and the rarity label is hidden for common items. Without one, the rarity
        // follows the item's name in colour on the same label.
        if (rarityText is not null)
        {
            if (nameText is not null)
            {
                nameText.Text = ChampionInfo.GetChampName(cusItem.Character) + "\n" + cusItem.Name;
            }

            rarityText.Text = rarity.ToUpperInvariant();
            rarityText.SceneObject.SetActive(cusItem.Rarity != CusItem.RarityEnum.common);
        }
        else if (nameText is not null)
        {
            nameText.Text = cusItem.Name + " - <color=" + RarityColour + ">" + rarity + "</color>";
        }

        if (desc is not null)
        {
            // Authored descriptions carry a line break as the two characters backslash and n,
            // which become a real newline here.
            desc.Text = cusItem.Desc.Replace("\\n", "\n", StringComparison.Ordinal);
        }

        if (image is not null)
        {
            // A built-in sprite wins over an address, and if it cannot be loaded the old picture
            // stays. With neither, the picture is cleared. An address is fetched without waiting,
            // so Setup returns before that picture arrives.
            if (!string.IsNullOrEmpty(cusItem.Sprite))
            {
                image.Picture = Engine.Resources.LoadPicture(cusItem.Sprite) ?? image.Picture;
            }
            else if (string.IsNullOrEmpty(cusItem.SpriteUrl))
            {
                image.Picture = null;
            }
            else if (SceneObject.ActiveInHierarchy)
            {
                Loading = LoadImage(cusItem.SpriteUrl);
            }

            image.Color = cusItem.Color;
        }

        var skin = PlayerJSON.Instance.GetSkin((int)cusItem.Character);
        if (preview is not null)
        {
            // The figure is taken from the stand at each set-up, replacing whatever player was
            // assigned before.
            player = preview.Figure();
        }

        if (player?.animator is { } animator && SceneObject.ActiveInHierarchy)
        {
            // The previous pose's flag is cleared before the new one is set, so two poses are not
            // on together: going from "Jubilate1" to "Jubilate2" sets the first false, then the
            // second true. An item without an animation only ends the old pose.
            if (!string.IsNullOrEmpty(LastCusItemAnim))
            {
                animator.SetBool(LastCusItemAnim, false);
                LastCusItemAnim = null;
            }

            if (!string.IsNullOrEmpty(cusItem.Anim))
            {
                preview?.Pose(cusItem.Anim, true);
                animator.SetBool(cusItem.Anim, true);
                LastCusItemAnim = cusItem.Anim;
                // The model is redressed only when it shows a different champion and the item
                // belongs to one champion; an item for any champion plays on the model as it
                // stands.
                if (cusItem.Character != player.ChampionCharacter && !cusItem.AnyCharacter)
                {
                    player.SetChampionVisual(cusItem.Character, skin, string.Empty, true, false);
                }
            }
        }

        if (playerInsideDetails is not null)
        {
            bool celebration = cusItem.Type == CusItem.TypeEnum.jubilations;
            playerInsideDetails.SceneObject.SetActive(celebration);
            if (celebration)
            {
                playerInsideDetails.SetChampionVisual(cusItem.Character, skin, string.Empty, true, false);
            }
        }

        if (characterIcon is not null)
        {
            characterIcon.Picture = (championImages ?? ChampionImages.Instance).GetSprite((int)cusItem.Character);
        }
    }

    protected override void OnUpdate()
    {
        framesSinceSetup++;
        // The test is for equality, so the flag is set once per set-up, on the 50th update after
        // it. A new Setup before then returns the count to 0 and the wait starts over.
        if (framesSinceSetup == FramesBeforeCelebration && playerInsideDetails?.animator is { } inner
            && currentCusItem is { Type: CusItem.TypeEnum.jubilations, Anim.Length: > 0 } item)
        {
            inner.SetBool(item.Anim, true);
        }
    }

    protected override void OnDisable()
    {
        if (!string.IsNullOrEmpty(LastCusItemAnim))
        {
            // The name stays in LastCusItemAnim, so the next Setup that poses a model clears the
            // flag there as well.
            player?.animator?.SetBool(LastCusItemAnim, false);
        }
    }

    public async Task LoadImage(string url)
    {
        var rules = MatchServices.Of(Engine).Scene.Arena.Images;
        var picture = await PictureFetch.Fetch(Engine, rules, url, "CusItemDetails.LoadImage()");
        if (picture is null)
        {
            GameLog.Info("CusItemDetails->ERROR: the picture did not arrive URL: " + url);
            return;
        }

        // The component may have been destroyed while the fetch was awaited, so the picture is
        // applied only if it still lives.
        if (IsAlive)
        {
            SetTexture(picture);
        }
    }

    public void SetTexture(Picture texture)
    {
        if (image is not null)
        {
            image.Picture = texture;
        }
    }
}
