using Amazons.Platform;
using Amazons.Platform.Ui;

namespace Amazons.Menus;

/// <summary>A settings screen whose option groups share one change guard, cleared each frame.</summary>
public interface IOptionScreen
{
    bool ChangeGuard { get; set; }
}

/// <summary>
/// One option of a group on a settings screen: touching its toggle selects it. A selection takes
/// effect only when the screen's guard is clear: it stores the value, turns the whole group off and
/// this toggle on, so exactly one toggle of the group stays on.
/// </summary>
public abstract class OptionToggle<THandler> : Component where THandler : class, IOptionScreen
{
    public Toggle toggle = null!;
    /// <summary>The screen's handler: it sets itself here when it fills its groups.</summary>
    public THandler? settings_handler;

    protected internal override void Awake()
    {
        toggle = gameObject.GetComponentInChildren<Toggle>()!;
        toggle.ValueChanged += ToggleValueChanged;
    }

    public void ToggleValueChanged(bool changed_toggle) => Selected();

    public void Selected()
    {
        var handler = settings_handler;
        if (handler == null || handler.ChangeGuard)
            return;
        handler.ChangeGuard = true;
        Store(handler);
        foreach (var option in Group(handler))
            option.toggle.IsOn = false;
        toggle.IsOn = true;
    }

    /// <summary>Puts this option's value into the handler.</summary>
    protected abstract void Store(THandler handler);

    /// <summary>The options that belong to the same setting as this one.</summary>
    protected abstract IEnumerable<OptionToggle<THandler>> Group(THandler handler);

}

public static class OptionToggles
{
    /// <summary>The option objects under a holder, in order of its direct children.</summary>
    public static List<T> Fill<T>(GameObject? holder) where T : class =>
        holder?.Children.Select(c => c.GetComponent<T>()).OfType<T>().ToList() ?? new List<T>();

    /// <summary>The options of a group under the screen's handler, which their selections go to.</summary>
    public static List<T> Fill<T, THandler>(GameObject? holder, THandler handler) where T : OptionToggle<THandler> where THandler : class, IOptionScreen
    {
        var group = Fill<T>(holder);
        foreach (var option in group)
            option.settings_handler = handler;
        return group;
    }
}
