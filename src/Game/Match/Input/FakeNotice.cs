using Quillon.Engine.Objects;

namespace Zozaz;

/// <summary>
/// "Fake!" over the local figure for a moment after a pump fake: the bar goes at once then, and a short sound alone
/// leaves a player wondering why his shot never left the hand.
/// </summary>
public sealed class FakeNotice : Component
{
    public float seconds = 0.8f;

    private double _until;

    public void Show()
    {
        _until = Time.Elapsed + seconds;
        SceneObject.SetActive(true);
    }

    protected override void OnUpdate()
    {
        if (Time.Elapsed >= _until) SceneObject.SetActive(false);
    }
}
