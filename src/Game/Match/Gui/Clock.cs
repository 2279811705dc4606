using System.Globalization;
using Quillon.Engine.Geometry;
using Quillon.Engine.Objects;
using Quillon.Engine.Widgets;
using Quillon.Game.App.Util;

namespace Zozaz.GUI;

/// <summary>
/// The match clock, and the large countdown of the last seconds: the time in minutes and seconds (or whole
/// seconds), coloured by whether the local team leads, trails or is level. An endless party's clock reads "∞".
/// </summary>
public sealed class Clock : Component
{
    public Label? timeText;
    public Image? bg;
    public bool dontFormatTime;
    public bool playSound;
    public Color winningColor = Color.White;
    public Color losingColor = Color.White;
    public Color tieColor = Color.White;
    public Color tieColorBG = Color.White;
    public bool isBigOverlay;
    public int shrunkFontSize = 100;
    public float seconds;

    public void UpdateTime(float s, bool winning, bool losing, bool inOvertime)
    {
        seconds = s;
        UpdateDisplay(winning, losing, inOvertime);
    }

    public void UpdateDisplay(bool winning, bool losing, bool inOvertime)
    {
        float total = MathF.Max(seconds, 0f);
        string text = dontFormatTime ? ((int)MathF.Floor(total)).ToString(CultureInfo.InvariantCulture) : VxUtils.GetTimeFromSeconds(total);
        if (isBigOverlay && !inOvertime && !winning && !losing)
        {
            text = "<size=" + shrunkFontSize.ToString(CultureInfo.InvariantCulture) + ">" + text + "</size>";
        }

        if (timeText != null) timeText.Text = text;
        if (playSound) MatchSounds.Play(static s => s.pinball_beep, 0.9f);
        if (winning) Colour(winningColor, winningColor);
        else if (losing) Colour(losingColor, losingColor);
        else Colour(tieColorBG, tieColor);
    }

    protected override void OnEnable()
    {
        if (!isBigOverlay && Darevev.Services.Team is { IsEndless: true } && timeText != null) timeText.Text = "∞";
    }

    private void Colour(Color background, Color text)
    {
        if (bg != null) bg.Color = background;
        if (timeText != null) timeText.Color = text;
    }
}
