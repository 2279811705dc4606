namespace Quillon.Engine.Widgets;

public sealed class Button : Selectable, IPointerClickHandler
{
    public WidgetEvent OnClick { get; } = new();

    public int ClickCount { get; private set; }

    public void OnPointerClick(PointerEvent pointer) => Press();

    /// <summary>What a click does, for code that presses the button itself.</summary>
    public void Press()
    {
        if (!IsOperable) return;
        ClickCount++;
        OnClick.Invoke();
    }
}
