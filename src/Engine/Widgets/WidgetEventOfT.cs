/*
 * Passes each invoked value to its callbacks in the order they were added, and logs a throwing one
 * so the rest still run.
 */
namespace Quillon.Engine.Widgets;

/// <summary>Listeners that receive the widget's new value.</summary>
public sealed class WidgetEvent<T>
{
    private readonly List<Action<T>> _listeners = new();

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action<T> listener) => _listeners.Add(listener ?? throw new ArgumentNullException(nameof(listener)));

    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(T value)
    {
        // Loops over a copy, because a listener may add or remove listeners while it runs; such
        // changes count from the next Invoke.
        foreach (var listener in _listeners.ToArray())
        {
            try
            {
                listener(value);
            }
            catch (Exception e)
            {
                GameEngine.CurrentOrNull?.Log.Exception(e, e.GetType().Name + ": " + e.Message + " (in a widget listener)");
            }
        }
    }
}
