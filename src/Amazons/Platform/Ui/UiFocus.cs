namespace Amazons.Platform.Ui;

/// <summary>
/// Keyboard focus over the interface, for every screen and every control without extra work: each
/// shown, interactable button, toggle and slider takes part unless it says otherwise. Tab and
/// Shift+Tab walk the controls in reading order, Up and Down move between the rows as drawn, Left and
/// Right along a row (a focused slider takes Left and Right), Enter or Space presses, and Escape presses the
/// shown control marked as the way back (a question's cancel button first). An open question or
/// panel (<see cref="ModalBlocker"/>, <see cref="FocusScope"/>) keeps the focus inside itself.
/// The focus is drawn only once the keyboard has moved it; the pointer hides it again.
/// </summary>
public sealed class UiFocus
{
    /// <summary>The control with the focus, drawn only while <see cref="Visible"/>.</summary>
    public Component? Focused { get; private set; }

    /// <summary>True once the keyboard has moved the focus, until the pointer is used.</summary>
    public bool Visible { get; private set; }

    /// <summary>
    /// A screen whose arrows, Enter and Space belong to something else (the board) until Tab shows
    /// the focus; set by that screen when it is built, cleared with every new scene.
    /// </summary>
    public bool ArrowsNeedTab { get; set; }

    /// <summary>
    /// Where a screen laid out in two columns divides them, in screen pixels from the left: the left
    /// column's rows are read before the right's, so the arrows never jump across. None for one column.
    /// </summary>
    public float? ColumnSplit { get; set; }

    private GameObject? _scope;
    private Vec2 _lastPointer;
    // What the focus was on beneath each open question or panel, so closing it gives the focus back.
    private readonly List<(GameObject? scope, Component? focused, bool visible)> _beneath = new();
    // True while the keyboard, not the pointer, was used last.
    private bool _keyboardLast;

    /// <summary>Slider step for one press of Left or Right, as a share of its range.</summary>
    public const float SliderStep = 0.05f;

    public void Reset()
    {
        Focused = null;
        Visible = false;
        ArrowsNeedTab = false;
        ColumnSplit = null;
        _scope = null;
        _beneath.Clear();
        _keyboardLast = false;
    }

    /// <summary>Reads this frame's keys; the keys it acts on are taken out of the input.</summary>
    public void Process(Host host, InputState input)
    {
        var pointer = input.PointerPosition;
        if (input.PointerWentDown || pointer.x != _lastPointer.x || pointer.y != _lastPointer.y)
        {
            Visible = false;
            _keyboardLast = false;
        }
        else if (input.KeysPressed.Count > 0)
        {
            _keyboardLast = true;
        }
        _lastPointer = pointer;

        var scope = Scope(host);
        if (scope != _scope)
            ChangeScope(host, scope);
        var controls = Controls(host, scope);
        if (Focused != null && !controls.Contains(Focused))
            Focused = null;

        if (input.KeyPressed(Key.Escape) && CancelControl(controls) is { } cancel)
        {
            input.KeysPressed.Remove(Key.Escape);
            Visible = false;
            Press(cancel);
            return;
        }
        if (input.Ctrl || controls.Count == 0)
            return;

        if (input.KeyPressed(Key.Tab))
        {
            input.KeysPressed.Remove(Key.Tab);
            Move(controls, input.Shift ? -1 : 1);
            return;
        }
        // Where the arrows belong to the screen, the focus takes them only once Tab has shown it;
        // elsewhere a question on screen or the first arrow shows it.
        bool keysOurs = Visible || (!ArrowsNeedTab) || scope != null;
        if (!keysOurs)
            return;
        if (input.KeyPressed(Key.Escape) && Visible)
        {
            // Escape first hides a focus shown over a screen whose keys belong elsewhere.
            if (ArrowsNeedTab && scope == null)
            {
                input.KeysPressed.Remove(Key.Escape);
                Visible = false;
            }
            return;
        }
        foreach (var (key, dx, dy) in Directions)
        {
            if (!input.KeyPressed(key))
                continue;
            input.KeysPressed.Remove(key);
            if (Visible && Focused is Slider slider && dy == 0)
            {
                slider.Value = Math.Clamp(slider.Value + dx * SliderStep * (slider.MaxValue - slider.MinValue), slider.MinValue, slider.MaxValue);
                return;
            }
            if (!Visible || Focused == null)
                Show(controls);
            else
                Focused = Next(host, Rows(host, scope), Focused, dx, dy) ?? Focused;
            return;
        }
        bool enter = input.KeyPressed(Key.Enter) || (input.KeyPressed(Key.Space) && Visible);
        if (enter && (Visible || scope != null))
        {
            input.KeysPressed.Remove(Key.Enter);
            input.KeysPressed.Remove(Key.Space);
            Focused ??= controls[0];
            Press(Focused);
        }
    }

    /// <summary>
    /// A question that opens takes the focus to its first control; one that closes gives it back to
    /// the control that had it beneath, shown again when the keyboard closed it (so Enter acts at once);
    /// on a screen whose keys belong to the board, only if it was shown before.
    /// </summary>
    private void ChangeScope(Host host, GameObject? scope)
    {
        int back = _beneath.FindLastIndex(b => b.scope == scope);
        if (back < 0)
        {
            _beneath.Add((_scope, Focused, Visible));
            _scope = scope;
            Focused = null;
            return;
        }
        var (_, focused, visible) = _beneath[back];
        _beneath.RemoveRange(back, _beneath.Count - back);
        _scope = scope;
        var controls = Controls(host, scope);
        Focused = focused != null && controls.Contains(focused) ? focused : null;
        Visible = controls.Count > 0 && _keyboardLast && (visible || !ArrowsNeedTab || scope != null);
        if (Visible)
            Focused ??= controls[0];
    }

    private static readonly (Key key, int dx, int dy)[] Directions =
    {
        (Key.Up, 0, 1), (Key.Down, 0, -1), (Key.Left, -1, 0), (Key.Right, 1, 0),
    };

    /// <summary>Puts the focus on the screen's first control (or keeps the one it has) and shows it.</summary>
    private void Show(List<Component> controls)
    {
        Focused ??= controls[0];
        Visible = true;
    }

    private void Move(List<Component> controls, int step)
    {
        if (!Visible || Focused == null)
        {
            Focused = step > 0 ? controls[0] : controls[^1];
        }
        else
        {
            int i = controls.IndexOf(Focused);
            Focused = controls[((i + step) % controls.Count + controls.Count) % controls.Count];
        }
        Visible = true;
    }

    private static void Press(Component c)
    {
        switch (c)
        {
            case Button b:
                b.Click();
                break;
            case Toggle t:
                t.Click();
                break;
        }
    }

    /// <summary>The topmost shown question or panel that keeps the focus inside itself; none for the whole screen.</summary>
    private static GameObject? Scope(Host host)
    {
        GameObject? found = null;
        foreach (var go in host.UiDrawOrder())
            if (go.GetComponent<ModalBlocker>() != null || go.GetComponent<FocusScope>() != null)
                found = go;
        return found;
    }

    public static bool Focusable(Component c) => c switch
    {
        Button b => b.Interactable && b.Focusable && b.OnClick != null,
        Toggle t => t.Interactable && t.Focusable,
        Slider s => s.Interactable && s.Focusable,
        _ => false,
    };

    /// <summary>The focusable controls in reading order: rows from the top, each from the left.</summary>
    public static List<Component> Controls(Host host, GameObject? scope = null) =>
        Rows(host, scope).SelectMany(r => r).ToList();

    /// <summary>
    /// The focusable controls in rows as drawn, from the top, each row from the left: a control whose
    /// centre lies within a few pixels of the row's first one's height belongs to that row.
    /// </summary>
    public static List<List<Component>> Rows(Host host, GameObject? scope = null)
    {
        var found = new List<(float y, float x, Component c)>();
        foreach (var go in host.UiDrawOrder())
        {
            if (scope != null && !IsWithin(go, scope))
                continue;
            var rect = go.GetComponent<UiRect>()!;
            foreach (var c in go.Components)
            {
                if (!Focusable(c))
                    continue;
                var (x, y, w, h) = rect.ScreenRect(host);
                if (w <= 0 || h <= 0 || x + w <= 0 || y + h <= 0 || x >= host.ScreenWidth || y >= host.ScreenHeight)
                    continue;
                found.Add((y + h / 2, x + w / 2, c));
            }
        }
        float band = Math.Max(8, host.ScreenHeight / 100);
        // Inside a question the columns beneath do not count.
        float? split = scope == null ? host.UiFocus.ColumnSplit : null;
        var rows = new List<List<(float y, float x, Component c)>>();
        foreach (var column in found.GroupBy(t => split is { } at && t.x >= at).OrderBy(g => g.Key))
        {
            int first = rows.Count;
            foreach (var t in column.OrderByDescending(t => t.y))
            {
                if (rows.Count > first && rows[^1][0].y - t.y <= band)
                    rows[^1].Add(t);
                else
                    rows.Add(new() { t });
            }
        }
        return rows.Select(r => r.OrderBy(t => t.x).Select(t => t.c).ToList()).ToList();
    }

    private static bool IsWithin(GameObject go, GameObject scope)
    {
        for (var p = go; p != null; p = p.Parent)
            if (p == scope)
                return true;
        return false;
    }

    /// <summary>The shown control marked as the way back, in the scope.</summary>
    private static Component? CancelControl(List<Component> controls) =>
        controls.LastOrDefault(c => c is Button { Cancels: true });

    /// <summary>
    /// Where an arrow takes the focus: Left and Right to the neighbour within the row (none past its
    /// ends), Up and Down to the row above or below, on its chosen option if it has one, else on its
    /// control nearest across.
    /// </summary>
    private static Component? Next(Host host, List<List<Component>> rows, Component from, int dx, int dy)
    {
        int row = rows.FindIndex(r => r.Contains(from));
        if (row < 0)
            return null;
        if (dx != 0)
        {
            int i = rows[row].IndexOf(from) + dx;
            return i >= 0 && i < rows[row].Count ? rows[row][i] : null;
        }
        int to = row - dy;
        if (to < 0 || to >= rows.Count)
            return null;
        float fx = Centre(host, from).x;
        // A row of choices is entered on its chosen one, so Enter there changes nothing.
        var chosen = rows[to].Where(c => c is Toggle { IsOn: true }).ToList();
        return (chosen.Count > 0 ? chosen : rows[to]).MinBy(c => MathF.Abs(Centre(host, c).x - fx));
    }

    private static (float x, float y) Centre(Host host, Component c)
    {
        var (x, y, w, h) = c.gameObject.GetComponent<UiRect>()!.ScreenRect(host);
        return (x + w / 2, y + h / 2);
    }
}

/// <summary>Marks a shown panel that keeps the keyboard focus among its own controls (a picker over the screen).</summary>
public sealed class FocusScope : Component
{
}
