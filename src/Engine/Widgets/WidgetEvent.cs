namespace Quillon.Engine.Widgets;

/// <summary>Listeners a widget calls in the order they were added; one failing listener does not stop the rest.</summary>
public sealed class WidgetEvent
{
    private readonly List<Action> _listeners = new();

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener) => _listeners.Add(listener ?? throw new ArgumentNullException(nameof(listener)));

    public void RemoveListener(Action listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke()
    {
        foreach (var listener in _listeners.ToArray())
        {
            try
            {
                listener();
            }
            catch (Exception e)
            {
                GameEngine.CurrentOrNull?.Log.Exception(e, e.GetType().Name + ": " + e.Message + " (in a widget listener)");
            }
        }
    }
}
