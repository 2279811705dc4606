using Quillon.Engine.Objects;
using Quillon.Engine.Widgets;

namespace Quillon.Game.App.UI.Components;

/// <summary>A blocking "loading" box the player may close once it has stood 10 s.</summary>
public class LoadingBox : Component
{
    public const float SecondsBeforeClosable = 10f;

    public Label? loadingText;
    public Label? debugText;
    public Label? tapToContinueText;
    public bool userCanClose;
    public float timeEnabled;

    public void OnClick()
    {
        if (userCanClose)
        {
            Close();
        }
    }

    public void Close() => SceneObject.Destroy(SceneObject);

    protected override void OnEnable()
    {
        // Shown again, the box waits its full time again before it may be closed.
        timeEnabled = 0f;
        userCanClose = false;
        debugText?.SceneObject.SetActive(false);
        tapToContinueText?.SceneObject.SetActive(false);
    }

    protected override void OnFixedUpdate()
    {
        timeEnabled += Time.DeltaTime;
        if (timeEnabled > SecondsBeforeClosable && !(tapToContinueText?.SceneObject.ActiveSelf ?? false))
        {
            userCanClose = true;
            tapToContinueText?.SceneObject.SetActive(true);
        }
    }
}
