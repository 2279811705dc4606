using Quillon.Engine.Objects;

namespace Quillon.Game.App.UI.Widgets;

/// <summary>Counts clicks since it was last enabled; from the <see cref="minClicks"/>-th on, every one activates the hidden objects.</summary>
public class ButtonToEnableSecretObject : Component
{
    public int minClicks = ShellSettings.Current.SecretObjectClicks;
    public int clicks;
    public List<SceneObject> objectsToEnable = new();

    public void OnClick()
    {
        clicks++;
        if (clicks < minClicks)
        {
            return;
        }

        foreach (var hidden in objectsToEnable)
        {
            hidden.SetActive(true);
        }
    }

    protected override void OnEnable() => clicks = 0;
}
