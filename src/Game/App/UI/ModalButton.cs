using Quillon.Engine.Objects;

namespace Quillon.Game.App.UI;

/// <summary>A button that shows a modal; left at <see cref="MainUiModal.None"/> it closes the one shown.</summary>
public class ModalButton : Component
{
    public MainUiModal modal = MainUiModal.None;

    public virtual void OnClick() => MainUiManager.Live?.ShowModal(modal);
}
