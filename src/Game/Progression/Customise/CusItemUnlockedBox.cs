/*
 * Shows a won item in two steps: Setup only stores it, and the next update starts a routine that
 * fills the details panel and then the heading.
 */
using System.Collections;
using Quillon.Engine.Objects;
using Quillon.Engine.Routines;
using Quillon.Engine.Widgets;
using Quillon.Game.App.Startup;

namespace Quillon.Game.Progression;

/// <summary>The reveal of a newly won celebration or graffiti: the item's details, started afresh once the reveal gives the item.</summary>
public class CusItemUnlockedBox : Component
{
    public const string NewCelebrationTerm = "Unlocked new celebration!";
    public const string NewGraffitiTerm = "Unlocked new graffiti!";

    public CusItemDetails? cusItemDetails;
    public Label? label;
    public bool completedSetup;
    public CusItem? cusItem;

    public void Setup(CusItem item)
    {
        cusItem = item;
        completedSetup = false;
    }

    protected override void OnUpdate()
    {
        if (cusItem is null || completedSetup)
        {
            return;
        }

        // Set before the routine starts, so later updates do not start it again; another call to
        // Setup clears it.
        completedSetup = true;
        StartRoutine(SetupCusItemDetails(cusItem));
    }

    public IEnumerator SetupCusItemDetails(CusItem item)
    {
        if (cusItemDetails is not null)
        {
            // Switching the panel off and on must come before its Setup: going off ends the
            // previous pose, and Setup needs an active panel to pose the model or fetch a picture.
            cusItemDetails.SceneObject.SetActive(false);
            cusItemDetails.SceneObject.SetActive(true);
            cusItemDetails.Setup(item);
        }

        yield return new WaitSeconds(0.01f);
        if (label is not null)
        {
            // Any type other than jubilations gets the graffiti heading.
            label.Text = GameHost.Localization.Translate(item.Type == CusItem.TypeEnum.jubilations ? NewCelebrationTerm : NewGraffitiTerm).ToUpperInvariant();
        }
    }
}
