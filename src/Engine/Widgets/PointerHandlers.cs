namespace Quillon.Engine.Widgets;

// The pointer events a widget component can take. The router sends each to the nearest object, from
// the widget hit up to its canvas, whose component takes it.

public interface IPointerDownHandler
{
    void OnPointerDown(PointerEvent pointer);
}

public interface IPointerUpHandler
{
    void OnPointerUp(PointerEvent pointer);
}

public interface IPointerClickHandler
{
    void OnPointerClick(PointerEvent pointer);
}

public interface IPointerEnterHandler
{
    void OnPointerEnter(PointerEvent pointer);
}

public interface IPointerExitHandler
{
    void OnPointerExit(PointerEvent pointer);
}

public interface IDragHandler
{
    void OnBeginDrag(PointerEvent pointer);
    void OnDrag(PointerEvent pointer);
    void OnEndDrag(PointerEvent pointer);
}

/// <summary>Takes the mouse wheel turned over it or over any widget inside it that does not take it itself.</summary>
public interface IScrollHandler
{
    void OnScroll(PointerEvent pointer);
}

/// <summary>A widget the pointer hits by its rectangle even without a picture or text of its own.</summary>
public interface IPointerArea
{
}
