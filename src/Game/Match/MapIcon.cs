using Quillon.Engine.Geometry;
using Quillon.Engine.Objects;
using Quillon.Engine.Widgets;

namespace Quillon.Game.Match;

/// <summary>One map of the vote: its name, a background that marks the highlight, and the mark of the player's vote.</summary>
public sealed class MapIcon : Component
{
    public MapSelectingBox? mapSelectingBox;
    public int num;
    public Image? bg;
    public Color bgColor;
    public Color bgColorSelected;
    public SceneObject? votedBox;

    public bool Selected { get; private set; }

    public void Setup(int map, MapSelectingBox owner)
    {
        num = map;
        mapSelectingBox = owner;
    }

    public void SetSelected(bool selected, bool voted)
    {
        Selected = selected;
        if (bg != null) bg.Color = selected ? bgColorSelected : bgColor;
        votedBox?.SetActive(voted);
    }

    public void OnClick() => mapSelectingBox?.Vote(num);
}
