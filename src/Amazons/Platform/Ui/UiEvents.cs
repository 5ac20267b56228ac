namespace Amazons.Platform.Ui;

/// <summary>
/// Turns the pointer into interface clicks: a press picks the topmost control under the pointer, and
/// releasing over the same control clicks it. A slider follows the pointer while it is held.
/// </summary>
public sealed class UiEvents
{
    private Component? _pressed;
    private Button? _hovered;

    /// <summary>True when the pointer went down over a control this frame.</summary>
    public bool PointerOverControl { get; private set; }

    public void Process(Host host, InputState input)
    {
        var point = input.PointerPosition;
        var hit = TopmostControl(host, point);
        PointerOverControl = hit != null;
        if (_hovered != null)
            _hovered.Hovered = false;
        _hovered = hit as Button;
        if (_hovered != null)
            _hovered.Hovered = true;

        if (input.PointerWentDown)
        {
            _pressed = hit;
            if (_pressed is Button b)
                b.Pressed = true;
        }
        if (_pressed is Slider slider && input.PointerHeld)
        {
            var r = slider.gameObject.GetComponent<UiRect>()!.ScreenRect(host);
            if (r.w > 0)
                slider.SetFraction((point.x - r.x) / r.w);
        }
        bool released = input.MouseWentUp || (!input.PointerHeld && _pressed != null);
        if (released && _pressed != null)
        {
            var target = _pressed;
            _pressed = null;
            if (target is Button pb)
                pb.Pressed = false;
            if (target.HasGameObject && !target.gameObject.IsDestroyed && target == hit)
            {
                if (target is Button button)
                    button.Click();
                else if (target is Toggle toggle)
                    toggle.Click();
            }
        }
    }

    public void Reset()
    {
        _pressed = null;
        _hovered = null;
    }

    /// <summary>The control drawn last (on top) under the point, among shown, interactable ones.</summary>
    public static Component? TopmostControl(Host host, Vec2 point)
    {
        Component? found = null;
        foreach (var go in host.UiDrawOrder())
        {
            foreach (var c in go.Components)
            {
                bool interactable = c switch
                {
                    Button b => b.Interactable,
                    Toggle t => t.Interactable,
                    Slider s => s.Interactable,
                    _ => false,
                };
                if (interactable && go.GetComponent<UiRect>() is { } rect && rect.Contains(host, point))
                    found = c;
            }
        }
        return found;
    }
}
