using Quillon.Engine.Objects;
using Quillon.Engine.Widgets;

namespace Quillon.Game.App.UI;

/// <summary>
/// A country mark beside a player's name. Until the flag pictures are drawn here it shows the country's
/// two-letter code; an empty or shorter code, or a number no flag has, shows nothing.
/// </summary>
public class FlagIcon : Component
{
    public Label? label;

    private string _code = string.Empty;

    /// <summary>The flag with that number in the catalogue.</summary>
    public void SetCountry(int index)
    {
        var flag = FlagHolder.Shared.flagIcons.Find(f => f.index == index);
        SetCountry(flag?.countryCode);
    }

    /// <summary>That country's flag; an unchanged code is not looked up again.</summary>
    public void SetCountry(string? code)
    {
        code = code is { Length: >= 2 } ? code[..2].ToUpperInvariant() : string.Empty;
        if (code == _code && SceneObject.ActiveSelf == (code.Length == 2))
        {
            return;
        }

        _code = code;
        if (label is not null)
        {
            label.Text = code;
        }

        SceneObject.SetActive(code.Length == 2);
    }
}
