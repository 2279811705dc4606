using Quillon.Engine.Geometry;
using Quillon.Engine.Objects;
using Quillon.Engine.Widgets;
using Quillon.Game.App.Records;
using Quillon.Game.App.Startup;

namespace Quillon.Game.App.UI.Languages;

/// <summary>One language of the language screen's grid; the current language's button is coloured.</summary>
public class LanguageButton : Component
{
    public Label? text;
    public string language = string.Empty;
    public LanguagesDisplay? languagesDisplay;
    public Color activeColor;
    public Color defaultColor;

    /// <summary>The stored choice, or the language the game runs in while none is stored.</summary>
    public static string GetCurrentLanguage()
    {
        string stored = PlayerSettingsJSON.Instance.language;
        return string.IsNullOrEmpty(stored) ? GameHost.Localization.CurrentLanguage : stored;
    }

    /// <summary>A language as its own speakers write it ("Español"), whatever language the game is shown in.</summary>
    public static string OwnName(string language) => GameHost.Localization.Translate(language);

    public void SetLanguage(string name, LanguagesDisplay display)
    {
        language = name ?? string.Empty;
        languagesDisplay = display;
        if (text is not null)
        {
            text.Text = OwnName(language);
        }

        if (language == GetCurrentLanguage())
        {
            Colour(activeColor);
        }
    }

    public void OnClick()
    {
        ClickSound.Play();
        if (language == PlayerSettingsJSON.Instance.language)
        {
            return;
        }

        languagesDisplay?.ConfirmLanguageChange(language);
    }

    protected override void OnCreate() => defaultColor = GetComponent<Image>()?.Color ?? defaultColor;

    // The button's state colours tint its image, so the resting colour changes with it.
    private void Colour(Color colour)
    {
        if (GetComponent<Image>() is { } image)
        {
            image.Color = colour;
        }

        if (GetComponent<Button>() is { Colors: { } colours } button)
        {
            button.Colors = colours with { Normal = colour };
        }
    }
}
