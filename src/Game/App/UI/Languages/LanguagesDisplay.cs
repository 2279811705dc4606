using Quillon.Engine.Objects;
using Quillon.Engine.Resources;
using Quillon.Engine.Widgets;
using Quillon.Game.App.Records;
using Quillon.Game.App.Startup;

namespace Quillon.Game.App.UI.Languages;

/// <summary>
/// The language screen's grid: one button per language of the translations, in their order, laid out from the
/// placeholders (the columns of the first row; each further row lower by the columns' spacing / 2.5). Choosing
/// another language asks first; confirming stores it in the settings, switches the texts and reopens the menus
/// on the home screen.
/// </summary>
public class LanguagesDisplay : Component
{
    public const string PlaceholderName = "Placeholder";
    public const float RowStepDivisor = 2.5f;

    public Template? languageButton_Prefab;
    public RectTransform? scrollSize;
    public ScrollView? scrollRect;
    public List<RectTransform> placeholders = new();
    public SceneObject? confirmBox;
    public Label? confirmLanguageText;
    public string confirmLanguage = string.Empty;

    /// <summary>Where language <paramref name="i"/> sits among <paramref name="columns"/> columns.</summary>
    public static (int Row, int Column) CellOf(int i, int columns)
    {
        int row = i / columns;
        return (row, i - row * columns);
    }

    /// <summary>The grid needs two placeholders to know its spacing; fewer is a mistake of the layout.</summary>
    public static void CheckPlaceholders(int count, string layout)
    {
        if (count < 2)
        {
            throw new InvalidDataException("Layout \"" + layout + "\": the language grid needs at least two nodes named " + PlaceholderName
                + "..., one per column of the first row, to space its rows; it has " + count);
        }
    }

    public void ShowLanguageButtons()
    {
        if (scrollSize is null || languageButton_Prefab is null || placeholders.Count < 2)
        {
            return;
        }

        foreach (var child in scrollSize.Children.ToList())
        {
            if (!child.Owner.Name.StartsWith(PlaceholderName, StringComparison.Ordinal))
            {
                SceneObject.Destroy(child.Owner);
            }
        }

        if (scrollRect is not null)
        {
            scrollRect.VerticalNormalizedPosition = 1f;
        }

        // The placeholders share their anchors, so their spacing and the row step read the same in their own units.
        float rowStep = (placeholders[1].AnchoredPosition.X - placeholders[0].AnchoredPosition.X) / RowStepDivisor;
        var first = placeholders[0];
        float height = 0f;
        var languages = Engine.Localization.Languages;
        for (int i = 0; i < languages.Count; i++)
        {
            var (row, column) = CellOf(i, placeholders.Count);
            var place = placeholders[column];
            var made = Engine.Resources.Instantiate(languageButton_Prefab, scrollSize, null, place.Rotation);
            made.Name = languages[i];
            var rect = made.RectTransform!;
            var at = place.AnchoredPosition - new System.Numerics.Vector2(0f, row * rowStep);
            rect.Place(place.AnchorMin, place.AnchorMax, place.Pivot, at, place.SizeDelta);
            // The buttons stand where the placeholders say, not where the scroll view's list would put them.
            made.AddComponent<LayoutElement>().IgnoreLayout = true;
            made.GetComponent<LanguageButton>()?.SetLanguage(languages[i], this);
            height = MathF.Max(height, -at.Y + place.Size.Y * place.Pivot.Y);
        }

        // The list would shrink the content to its padding, so the content keeps room for the lowest row, with the
        // first row's margin below it too.
        if (scrollSize.Owner.GetComponent<LayoutGroup>() is { } list)
        {
            list.Enabled = false;
        }

        scrollSize.SetHeight(height - first.AnchoredPosition.Y - first.Size.Y * (1f - first.Pivot.Y));
    }

    public void ConfirmLanguageChange(string language)
    {
        confirmLanguage = language;
        if (confirmLanguageText is not null)
        {
            confirmLanguageText.Text = LanguageButton.OwnName(language);
        }

        confirmBox?.SetActive(true);
    }

    public void ConfirmOnClick()
    {
        ClickSound.Play();
        Log.Info("CHANGE LANGUAGE TO: " + confirmLanguage);
        var settings = PlayerSettingsJSON.Instance;
        settings.language = confirmLanguage;
        settings.SaveToPlayerPrefs(true, false, false);
        Engine.Localization.CurrentLanguage = confirmLanguage;
        MainUiManager.currentScreen = MainUiScreen.Home;
        SceneLoader.LoadSceneLoader();
    }

    public void ConfirmCancelOnClick()
    {
        ClickSound.Play();
        confirmBox?.SetActive(false);
    }

    protected override void OnEnable()
    {
        confirmBox?.SetActive(false);
        ShowLanguageButtons();
    }
}
