using System.Numerics;
using Quillon.Engine.Objects;

namespace Quillon.Game.App.UI.Widgets;

/// <summary>Each click scales its rectangle to the next of the authored zoom levels, after the last back to the first.</summary>
public class ZoomOutButton : Component
{
    public Transform? rectTransform;
    public int zoomLevel;
    public List<float> zoomLevels = ShellSettings.Current.ZoomLevels.ToList();

    public void OnClick()
    {
        zoomLevel = zoomLevel + 1 >= zoomLevels.Count ? 0 : zoomLevel + 1;
        UpdateDisplay();
    }

    public void UpdateDisplay()
    {
        if (rectTransform is not null && zoomLevel < zoomLevels.Count)
        {
            float scale = zoomLevels[zoomLevel];
            rectTransform.LocalScale = new Vector3(scale, scale, scale);
        }
    }

    protected override void OnEnable()
    {
        zoomLevel = 0;
        UpdateDisplay();
    }
}
