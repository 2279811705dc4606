using Quillon.Engine.Objects;

namespace Quillon.Game.App.UI.Debug;

/// <summary>
/// Switches the figures' foot trails on and off. The trails appear with the match scene, so it looks for them a
/// moment after it is made and again every 2 s until some are there.
/// </summary>
public class ToggleFootTrail : Component
{
    public const string Tag = "FootTrail";
    public const float SearchSeconds = 2f;

    public List<SceneObject> footTrails = new();
    public bool found;
    public bool active = true;

    public void ToggleFootTrails()
    {
        if (!found)
        {
            return;
        }

        active = !active;
        foreach (var trail in footTrails.Where(t => t.IsAlive))
        {
            trail.SendMessage("DisableFootsteps");
            trail.SetActive(active);
        }
    }

    protected override void OnCreate() => CallLater(FindTrails, SearchSeconds);

    private void FindTrails()
    {
        footTrails = Engine.FindAllWithTag(Tag);
        found = footTrails.Count > 0;
        if (!found)
        {
            CallLater(FindTrails, SearchSeconds);
        }
    }
}
