using Quillon.Engine.Widgets;
using Quillon.Engine.Objects;

namespace Quillon.Game.App.UI.Flags;

/// <summary>
/// Shows a country flag by number, by two-letter code, or from a display name that starts with a code in square
/// brackets ("[de]Velisse"). Set as the player's icon it shows the flag of the record on display whenever enabled.
/// Hiding leaves the picture in place, so the same code again shows it without a new lookup.
/// </summary>
public class FlagIcon : Component
{
    public bool playerIcon;
    public FlagHolder? flagHolder;
    public Image? icon;
    public string setCountryCode = string.Empty;

    private FlagHolder Holder => flagHolder ?? FlagHolder.Shared;

    /// <summary>A display name carries a flag when it is longer than 4 characters and reads "[xx]..." (the code is characters 1 and 2).</summary>
    public static bool HasCountryPrefix(string? name) => name is { Length: > 4 } && name[0] == '[' && name[3] == ']';

    /// <summary>The display name without its flag prefix; a name without one unchanged.</summary>
    public static string RemoveCountryCodeFromUsername(string name) => HasCountryPrefix(name) ? name[4..] : name ?? string.Empty;

    /// <summary>Shows the flag of the prefix (hides the icon without one) and answers the name without it.</summary>
    public string SetCountryViaUsername(string name)
    {
        if (!HasCountryPrefix(name))
        {
            Show(false);
            return name ?? string.Empty;
        }

        SetCountry(name.Substring(1, 2));
        return name[4..];
    }

    /// <summary>The flag of that number; number 0, or one no flag has, hides the icon.</summary>
    public void SetCountry(int index)
    {
        // The picture now is this number's, not the last code's.
        setCountryCode = string.Empty;
        ShowFlag(Holder.FlagOfIndex(index));
    }

    /// <summary>The flag of that code; an empty or short code hides the icon, and the code shown last shows again as it was.</summary>
    public void SetCountry(string? code)
    {
        if (string.IsNullOrEmpty(code) || code.Length < 2)
        {
            Show(false);
            return;
        }

        if (code == setCountryCode)
        {
            // A code without a flag stays without one: the picture left in place is another code's.
            Show(_codeHasFlag);
            return;
        }

        setCountryCode = code;
        _codeHasFlag = ShowFlag(Holder.CountryCodeToFlag(code));
    }

    private bool _codeHasFlag;

    protected override void OnEnable()
    {
        if (playerIcon)
        {
            SetCountry(MainUiManager.RecordOnDisplay.customCountryFlag.index);
        }
    }

    private bool ShowFlag(FlagHolder.FlagDetails flag)
    {
        var picture = flag.index > 0 ? Engine.Resources.LoadPicture(flag.icon) : null;
        if (picture is not null && icon is not null)
        {
            icon.Picture = picture;
        }

        Show(picture is not null);
        return picture is not null;
    }

    private void Show(bool shown)
    {
        if (icon is not null)
        {
            icon.Enabled = shown;
        }
    }
}
