using Quillon.Engine.Objects;
using Quillon.Engine.Widgets;

namespace Quillon.Game.App.UI.Languages;

/// <summary>The name of the language the game is shown in.</summary>
public class CurrentLanguageText : Component
{
    public Label? text;

    protected override void OnEnable()
    {
        text ??= GetComponent<Label>();
        if (text is not null)
        {
            text.Text = LanguageButton.OwnName(LanguageButton.GetCurrentLanguage());
        }
    }
}
