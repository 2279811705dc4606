/*
 * Opens a speech bubble for a term when the button is clicked. ShowMessage clears the open
 * bubbles, instantiates the template under the menu icons' transform, fills in the translated term
 * and plays a pop. Bubbles are found by their tag across the engine, so buttons need no reference
 * to each other's bubble.
 */
using System.Numerics;
using Quillon.Engine.Objects;
using Quillon.Game.App.Audio;
using Quillon.Game.App.Startup;

namespace Quillon.Game.App.UI.Components;

/// <summary>A button that opens a speech bubble with its term beside itself (or at its chosen spot).</summary>
public class BubbleMessageButton : Component
{
    public string messageText = string.Empty;
    public Transform? location;

    public static void DestroyExisting()
    {
        if (Quillon.Engine.GameEngine.CurrentOrNull is not { } engine)
        {
            return;
        }

        foreach (var bubble in engine.FindAllWithTag(BubbleMessage.Tag))
        {
            SceneObject.Destroy(bubble);
        }
    }

    public void OnClick() => ShowMessage(messageText);

    public void ShowMessage(string term)
    {
        // Runs before the template check, so an old bubble goes even when no new one can be made.
        DestroyExisting();
        var icons = MainUiIcons.instance;
        if (icons?.BubbleMessage_Prefab is not { } template)
        {
            return;
        }

        var at = (location ?? Transform).Position;
        var made = Engine.Resources.Instantiate(template, icons.Transform, at);
        string shown = term;
        try
        {
            // A missing, empty or throwing translation leaves the term itself as the text, so the
            // bubble still opens.
            if (Engine.Localization.TryTranslate(term, out string translated) && !string.IsNullOrEmpty(translated))
            {
                shown = translated;
            }
        }
        catch (Exception error)
        {
            Log.Error("BubbleMessageButton error getting localization: " + error.Message);
        }

        made.GetComponent<BubbleMessage>()?.SetText(shown);
        var sounds = Sounds.Instance;
        sounds.Play(sounds.GS?.pop, 0.2f);
        made.Transform.LocalPosition += new Vector3(0f, 0f, 250f);
    }
}
