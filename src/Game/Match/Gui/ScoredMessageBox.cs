using Quillon.Engine.Objects;
using Quillon.Engine.Widgets;

namespace Zozaz.GUI;

/// <summary>A box that hides itself three seconds after it first showed; later showings are hidden at once.</summary>
public sealed class ScoredMessageBox : Component
{
    public Label? message;
    public float timeShowing;

    protected override void OnFixedUpdate()
    {
        timeShowing += Time.DeltaTime;
        if (timeShowing >= 3f) SceneObject.SetActive(false);
    }
}
