using Quillon.Engine.Objects;

namespace Quillon.Game.Match.QuickChat;

/// <summary>Folds the quick-chat panel away and brings it back; the panel keeps checking the connection meanwhile.</summary>
public class EmoteHider : Component
{
    public SceneObject? hideButton;
    public SceneObject? showButton;
    public List<SceneObject> emoteObjects = [];

    public void Hide() => Show(false);

    public void Show() => Show(true);

    protected override void OnStart()
    {
        hideButton?.SetActive(true);
        showButton?.SetActive(false);
    }

    private void Show(bool shown)
    {
        hideButton?.SetActive(shown);
        showButton?.SetActive(!shown);
        foreach (var part in emoteObjects)
        {
            if (part.IsAlive) part.SetActive(shown);
        }
    }
}
