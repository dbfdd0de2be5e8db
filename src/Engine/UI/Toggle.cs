/*
 * Implements on/off switches that can be tied into a group, where turning one on turns the others
 * off. A click, isOn and SetIsOnWithoutNotify all end in Toggle.Set, which changes the flag, lets
 * the group settle its other members, then fades the graphic and raises onValueChanged. A toggle
 * is in its group's list only while enabled: OnEnable registers it and OnDisable takes it out,
 * while groupField keeps the link. The group stores no record of which toggle is on; it asks its
 * members each time.
 */
namespace Engine.UI;

/// <summary>An on/off switch. Its <see cref="graphic"/> (a check mark) shows while it is on; in a group only one is on.</summary>
public class Toggle : Selectable, IPointerClickHandler
{
    public enum ToggleTransition { None = 0, Fade = 1 }
    public sealed class ToggleEvent : EngineEvent<bool> { }

    public ToggleTransition toggleTransition = ToggleTransition.Fade;
    Graphic? graphicField;

    /// <summary>Shown while the toggle is on.</summary>
    public Graphic? graphic { get => graphicField; set { graphicField = value; PlayEffect(); } }
    public EngineEvent<bool> onValueChanged = new ToggleEvent();

    bool isOnField;
    ToggleGroup? groupField;

    public bool isOn { get => isOnField; set => Set(value, true); }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    /// <summary>
    /// An inactive toggle only stores the group, and OnEnable registers it later. Joining while on
    /// makes this toggle the winner and switches the others off, with their callbacks.
    /// </summary>
    public ToggleGroup? group
    {
        get => groupField;
        set
        {
            if (ReferenceEquals(groupField, value)) return;
            if (groupField is not null && isActiveAndEnabled) groupField.UnregisterToggle(this);
            groupField = value;
            if (value is not null && isActiveAndEnabled)
            {
                value.RegisterToggle(this);
                if (isOnField) value.NotifyToggleOn(this);
            }
            PlayEffect();
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (groupField is not null)
        {
            groupField.RegisterToggle(this);
            if (isOnField) groupField.NotifyToggleOn(this);
        }
        PlayEffect();
    }

    protected override void Start() => PlayEffect();

    protected override void OnDisable()
    {
        groupField?.UnregisterToggle(this);
        base.OnDisable();
    }

    void Set(bool value, bool notify)
    {
        if (isOnField == value) return;
        // The flag changes before the group is asked. Turning B on while A is on calls Set(false)
        // on A, where AnyTogglesOn already finds B, so A may go off.
        isOnField = value;
        var g = groupField;
        if (g is not null && g.isActiveAndEnabled && isActiveAndEnabled)
        {
            // The last toggle of a group that may not be all off stays on.
            if (isOnField || (!g.AnyTogglesOn() && !g.allowSwitchOff))
            {
                // False here means a refused switch-off: the flag goes back to true and the method
                // returns without fade or event, since listeners have seen no change.
                bool changed = isOnField;
                isOnField = true;
                g.NotifyToggleOn(this, notify);
                if (!changed) return;
            }
        }
        PlayEffect();
        if (notify) onValueChanged.Invoke(isOnField);
    }

    void PlayEffect()
    {
        if (graphicField is null) return;
        graphicField.CrossFadeAlpha(isOnField ? 1f : 0f, toggleTransition == ToggleTransition.None ? 0f : 0.1f, true);
    }

    public virtual void OnPointerClick(PointerEventData e)
    {
        if (e.button != PointerEventData.InputButton.Left || !IsActive() || !IsInteractable()) return;
        isOn = !isOn;
    }
}

/// <summary>Keeps at most one of its toggles on, and exactly one unless <see cref="allowSwitchOff"/>.</summary>
public class ToggleGroup : MonoBehaviour
{
    public bool allowSwitchOff;

    readonly List<Toggle> toggles = new();

    internal void RegisterToggle(Toggle t) { if (!toggles.Contains(t)) toggles.Add(t); }
    internal void UnregisterToggle(Toggle t) => toggles.Remove(t);

    protected override void OnEnable() => EnsureValidState();
    protected override void Start() => EnsureValidState();

    /// <summary>Switches every other toggle off.</summary>
    public void NotifyToggleOn(Toggle toggle, bool sendCallback = true)
    {
        // Loops over a copy, as callbacks may enable, disable or regroup toggles and so change the
        // list.
        foreach (var t in toggles.ToArray())
        {
            if (ReferenceEquals(t, toggle)) continue;
            if (sendCallback) t.isOn = false; else t.SetIsOnWithoutNotify(false);
        }
    }

    public bool AnyTogglesOn() => toggles.Any(t => t.isOn);

    public IEnumerable<Toggle> ActiveToggles() => toggles.Where(t => t.isOn).ToList();

    public Toggle? GetFirstActiveToggle() => toggles.FirstOrDefault(t => t.isOn);

    public void SetAllTogglesOff(bool sendCallback = true)
    {
        bool old = allowSwitchOff;
        // Lifts the rule so that Set lets the last toggle go off; the finally block restores it
        // even when a listener throws.
        allowSwitchOff = true;
        try
        {
            foreach (var t in toggles.ToArray())
                if (sendCallback) t.isOn = false; else t.SetIsOnWithoutNotify(false);
        }
        finally { allowSwitchOff = old; }
    }

    /// <summary>One on when the group may not be all off; never more than one.</summary>
    public void EnsureValidState()
    {
        if (!allowSwitchOff && toggles.Count > 0 && !AnyTogglesOn()) toggles[0].isOn = true;
        // The earliest registered toggle that is on wins: with A off and B and C on, B stays and C
        // goes off.
        var first = GetFirstActiveToggle();
        if (first is not null) NotifyToggleOn(first);
    }
}
