/*
 * Holds an on/off state that clicks and code change through Set, which updates the check mark,
 * then the group, then the listeners. Group membership is kept on both sides by the Group setter,
 * which leaves the old group before joining the new one. OnEnable brings the check mark back in
 * line with the state.
 */
using Quillon.Engine.Objects;

namespace Quillon.Engine.Widgets;

/// <summary>An on/off switch; its check mark object shows while on.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool _isOn;
    private ToggleGroup? _group;

    public WidgetEvent<bool> OnValueChanged { get; } = new();

    public SceneObject? CheckMark { get; set; }

    public ToggleGroup? Group
    {
        get => _group;
        set
        {
            _group?.Remove(this);
            _group = value;
            _group?.Add(this);
            if (_isOn) _group?.TurnedOn(this);
        }
    }

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    public void OnPointerClick(PointerEvent pointer)
    {
        if (!IsOperable) return;
        // Blocks only clicks; code can still switch the toggle off through IsOn.
        if (_isOn && _group != null && !_group.AllowSwitchOff) return;
        IsOn = !_isOn;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        CheckMark?.SetActive(_isOn);
    }

    private void Set(bool value, bool notify)
    {
        if (_isOn == value) return;
        _isOn = value;
        CheckMark?.SetActive(value);
        if (value) _group?.TurnedOn(this);
        if (notify) OnValueChanged.Invoke(value);
    }
}
