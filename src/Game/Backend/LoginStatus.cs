using Quillon.Engine.Objects;
using Quillon.Engine.Widgets;

namespace Quillon.Game.Backend;

/// <summary>
/// The login status label of the "Login" scene. It registers itself with the backend client whenever it wakes
/// or is enabled, so texts shown before it existed reach it as soon as it does.
/// </summary>
public class LoginStatus : Component
{
    /// <summary>The last text shown; also written to a label on the same object when there is one.</summary>
    public string Text { get; private set; } = string.Empty;

    public virtual void SetText(string text)
    {
        Text = text ?? string.Empty;
        var label = GetComponent<Label>();
        if (label is not null)
        {
            label.Text = Text;
        }
    }

    protected override void OnCreate() => Register();

    protected override void OnEnable() => Register();

    private void Register()
    {
        if (PlayFabManager.instance is { } manager)
        {
            manager.loginStatus = this;
        }
    }
}
