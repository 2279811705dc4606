using Quillon.Engine.Objects;
using Quillon.Engine.Widgets;

namespace Zozaz.GUI;

/// <summary>The arena scoreboard's link to the HUD: once the HUD is open, after its first five seconds, it hands over its two texts.</summary>
public sealed class PhysicalScore : Component
{
    public GUIViewGameplay? guiViewGameplay;
    public Label? scoreA;
    public Label? scoreB;
    public float timeStarted;
    public bool setReference;

    protected override void OnStart() => timeStarted = (float)Time.Elapsed;

    protected override void OnFixedUpdate()
    {
        if (setReference || Time.Elapsed <= timeStarted + 5f) return;
        var view = Engine.Find(GUIViewGameplay.ObjectName)?.GetComponent<GUIViewGameplay>();
        if (view == null) return;
        setReference = true;
        guiViewGameplay = view;
        view.SetPhysicalScoresReferenceA(scoreA);
        view.SetPhysicalScoresReferenceB(scoreB);
    }
}
