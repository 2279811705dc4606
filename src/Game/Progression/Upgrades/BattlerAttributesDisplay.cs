/*
 * Fills a scrollable grid with one box per attribute of the chosen champion. SetChamp stores the
 * champion and calls UpdateDisplay, which empties the layout group, builds it again from Rows and
 * then puts the scroll view back at its start. Rows only decides what stands where, with null for
 * a blank; GenerateBoxes turns that list into objects in the same order, so a row's place in the
 * list is its place in the grid.
 */
using System.Collections;
using Quillon.Engine.Objects;
using Quillon.Engine.Resources;
using Quillon.Engine.Routines;
using Quillon.Engine.Widgets;
using Quillon.Game.App.Records;
using Quillon.Game.Progression.Champions;

namespace Quillon.Game.Progression;

/// <summary>
/// The champion details' list of attributes, in a fixed grid: a row the champion lacks (no lob, no curve, no
/// magnet; the slide kick in basketball) stays as a blank, so every champion's rows line up.
/// </summary>
public class BattlerAttributesDisplay : Component
{
    public ScrollView? scrollRect;
    public Transform? layoutGroup;
    public Template? attributeBoxTemplate;
    public Template? blankTemplate;
    /// <summary>
    /// GenerateBoxes reads this field, so it must be set before UpdateDisplay; SetChamp does both
    /// in that order.
    /// </summary>
    public ChampionInfo.Character champ;

    /// <summary>The rows for a champion, in order; none stands for a blank.</summary>
    public static List<BattlerAttribute?> Rows(ChampionInfo.Character champion, bool basketball)
    {
        // When the settings are null the three property patterns below fail, which leaves lob,
        // spin and magnet blank. Spin accepts any value but 0, so a negative one still gets its
        // row, while lob and magnet need a value above 0.
        var settings = ChampionInfo.GetFigureSettings(champion);
        var rows = new List<BattlerAttribute?>
        {
            ChampionInfo.GetSpeed(champion),
            ChampionInfo.GetSpeedWithBall(champion),
            ChampionInfo.GetRotateSpeedWithBall(champion),
            null,
            ChampionInfo.GetPassPower(champion),
            ChampionInfo.GetSize(champion),
            !basketball && settings is { PassLobPowerY.RawValue: > 0 } ? ChampionInfo.GetLobPassHeight(champion) : null,
            settings is { PassSpinPower.RawValue: not 0 } ? ChampionInfo.GetSpin(champion) : null,
            settings is { BallMagnetRange.RawValue: > 0 } ? ChampionInfo.GetMagnet(champion) : null,
            null,
            null,
            null,
            ChampionInfo.GetSlideDistance(champion),
            ChampionInfo.GetSlideStartDelay(champion),
            ChampionInfo.GetSlideEndDelay(champion),
            ChampionInfo.GetSlideSpeed(champion),
        };
        // These two rows are left out in basketball rather than blanked: the list has 16 entries
        // there and 18 otherwise. They come last, so no other row shifts.
        if (!basketball)
        {
            rows.Add(ChampionInfo.GetSlideShootPower(champion));
            rows.Add(ChampionInfo.GetSlideShootHeight(champion));
        }

        return rows;
    }

    public void SetChamp(ChampionInfo.Character champion)
    {
        champ = champion;
        UpdateDisplay();
    }

    public void UpdateDisplay()
    {
        // Must come before GenerateBoxes, which only appends; otherwise the old champion's rows
        // would stay above the new ones.
        ClearExisting();
        GenerateBoxes();
        // A hidden list starts at its top anyway when it shows.
        if (SceneObject.ActiveInHierarchy)
        {
            StartRoutine(ResetScrollRectPos(0.01f));
        }
    }

    public void ClearExisting()
    {
        if (layoutGroup is null)
        {
            return;
        }

        // Goes over a copy, so that destroying a child cannot disturb the enumeration. Everything
        // under the layout group is removed, including objects this class did not create.
        foreach (var child in layoutGroup.Children.ToList())
        {
            SceneObject.Destroy(child.Owner);
        }
    }

    public void GenerateBoxes()
    {
        foreach (var row in Rows(champ, App.Records.GameEdition.Of(Engine).IsBasketball))
        {
            if (row is null)
            {
                Blank();
            }
            else
            {
                // A missing template or layout group yields null, and the row is then skipped
                // without a blank in its place.
                CreateBox()?.Setup(row);
            }
        }
    }

    public BattlerAttributeBox? CreateBox() =>
        attributeBoxTemplate is not null && layoutGroup is not null
            ? Engine.Resources.Instantiate(attributeBoxTemplate, layoutGroup).GetComponent<BattlerAttributeBox>()
            : null;

    public void Blank()
    {
        if (blankTemplate is not null && layoutGroup is not null)
        {
            Engine.Resources.Instantiate(blankTemplate, layoutGroup);
        }
    }

    public IEnumerator ResetScrollRectPos(float delay)
    {
        yield return new WaitSeconds(delay);
        if (scrollRect is not null)
        {
            scrollRect.HorizontalNormalizedPosition = 0f;
            scrollRect.VerticalNormalizedPosition = 1f;
        }
    }
}
