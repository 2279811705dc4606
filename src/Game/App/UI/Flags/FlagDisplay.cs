using Quillon.Engine.Objects;
using Quillon.Engine.Resources;
using Quillon.Engine.Widgets;

namespace Quillon.Game.App.UI.Flags;

/// <summary>The flag chooser of the modal "ChooseCountry": one entry per flag of the catalogue, in its order, in a scroll view that opens at the top.</summary>
public class FlagDisplay : Component
{
    public FlagHolder? flagHolder;
    public Template? flagPrefab;
    public Transform? content;
    public ScrollView? rect;

    /// <summary>Makes the entries; the catalogue does not change while the game runs, so once per chooser.</summary>
    public void DisplayFlags()
    {
        if (flagPrefab is null || content is null)
        {
            Log.Error("FlagDisplay.DisplayFlags(): no flag template or list to put the flags in");
            return;
        }

        foreach (var entry in (flagHolder ?? FlagHolder.Shared).flagIcons)
        {
            var made = Engine.Resources.Instantiate(flagPrefab, content);
            made.Name = entry.countryCode;
            made.GetComponent<Flag>()?.Initialize(entry.index, entry.countryCode, entry.icon);
        }
    }

    public void Cancel() => MainUiManager.Live?.ShowModal(MainUiModal.None);

    protected override void OnCreate() => DisplayFlags();

    protected override void OnEnable()
    {
        if (rect is not null)
        {
            rect.VerticalNormalizedPosition = 1f;
        }
    }
}
