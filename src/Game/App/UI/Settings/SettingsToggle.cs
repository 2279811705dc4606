using Quillon.Engine.Objects;
using Quillon.Game.App.Records;

namespace Quillon.Game.App.UI.Settings;

/// <summary>
/// One setting of the settings screen. A click changes the field, shows it, plays the click (after the sound
/// switch when this is it), saves the settings at once and then applies what must be applied (music, frame rate).
/// </summary>
public abstract class SettingsToggle : Component
{
    /// <summary>The check mark of a switch, shown or hidden with the value.</summary>
    public SceneObject? checkIcon;

    protected static PlayerSettingsJSON Settings => PlayerSettingsJSON.Instance;

    public void OnClick()
    {
        Change();
        UpdateDisplay();
        BeforeClickSound();
        ClickSound.Play();
        Settings.SaveToPlayerPrefs(true, false, false);
        AfterSave();
    }

    public abstract void UpdateDisplay();

    protected abstract void Change();

    protected virtual void BeforeClickSound()
    {
    }

    protected virtual void AfterSave()
    {
    }

    /// <summary>A stepper's stored value out of range becomes its default here, saved only with the next click.</summary>
    protected virtual void ApplyDefault()
    {
    }

    protected override void OnEnable()
    {
        ApplyDefault();
        UpdateDisplay();
    }

    protected void ShowCheck(bool shown) => checkIcon?.SetActive(shown);
}
