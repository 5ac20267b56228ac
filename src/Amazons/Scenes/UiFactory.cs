using Amazons.Platform;
using Amazons.Platform.Ui;
using Amazons.Rules;

namespace Amazons.Scenes;

/// <summary>Small helpers that build interface objects in reference units (1080 by 1920, y up).</summary>
public static class UiFactory
{
    public static readonly Vec2 Centre = new(0.5f, 0.5f);

    public static GameObject Rect(Scene scene, string name, GameObject? parent, Vec2 position, Vec2 size, Vec2? anchor = null)
    {
        var go = scene.CreateObject(name, parent);
        var rect = go.AddComponent<UiRect>();
        rect.Anchor = anchor ?? Centre;
        rect.Position = position;
        rect.Size = size;
        return go;
    }

    public static GameObject Panel(Scene scene, string name, GameObject? parent, Vec2 position, Vec2 size, Rgba color, float radius = 28, Vec2? anchor = null)
    {
        var go = Rect(scene, name, parent, position, size, anchor);
        var panel = go.AddComponent<Panel>();
        panel.Color = color;
        panel.CornerRadius = radius;
        return go;
    }

    /// <summary>Gives a panel made by <see cref="Panel"/> a border of the given colour and width.</summary>
    public static void Border(GameObject panel, Rgba color, float width)
    {
        var p = panel.GetComponent<Panel>()!;
        p.BorderColor = color;
        p.BorderWidth = width;
    }

    public static Label Label(Scene scene, string name, GameObject? parent, Vec2 position, Vec2 size, string text, float fontSize, Rgba? color = null, TextAlign align = TextAlign.Center)
    {
        var go = Rect(scene, name, parent, position, size);
        var label = go.AddComponent<Label>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = color ?? Theme.Text;
        label.Align = align;
        return label;
    }

    /// <summary>The label's text, too wide at the least size, ends in an ellipsis inside its box.</summary>
    public static Label Cut(Label label)
    {
        label.Cut = true;
        return label;
    }

    public static UiImage Image(Scene scene, string name, GameObject? parent, Vec2 position, Vec2 size, Picture picture, Rgba? color = null)
    {
        var go = Rect(scene, name, parent, position, size);
        var image = go.AddComponent<UiImage>();
        image.Picture = picture;
        image.Color = color ?? Rgba.White;
        return image;
    }

    /// <summary>A rounded button with an icon and a caption below it.</summary>
    /// <summary>A dimmed backdrop over the whole screen that takes every press meant for what lies beneath (a click on it does what is given) and keeps the focus inside.</summary>
    public static GameObject Backdrop(Scene scene, string name, Action? onClick = null)
    {
        var backdrop = Panel(scene, name, null, new Vec2(0, 0), new Vec2(6000, 6000), Confirmation.BackdropColor, 0);
        backdrop.AddComponent(new Button { Focusable = false, OnClick = onClick ?? (() => { }) });
        backdrop.AddComponent<ModalBlocker>();
        return backdrop;
    }

    public static Button IconButton(Scene scene, string name, GameObject? parent, Vec2 position, Picture icon, string caption, Action onClick, float size = 128)
    {
        var go = Panel(scene, name, parent, position, new Vec2(size, size), Theme.ButtonFill, size * 0.28f);
        var button = go.AddComponent<Button>();
        button.OnClick = onClick;
        button.Tooltip = caption;
        Image(scene, name + " icon", go, new Vec2(0, 0), new Vec2(size * 0.62f, size * 0.62f), icon, Theme.Text);
        Label(scene, name + " caption", go, new Vec2(0, -size * 0.5f - 26), new Vec2(size + 60, 40), caption, 30, Theme.TextDim);
        return button;
    }

    /// <summary>A wide button with its text inside.</summary>
    public static Button TextButton(Scene scene, string name, GameObject? parent, Vec2 position, Vec2 size, string text, Action onClick, Rgba? fill = null, float fontSize = 52)
    {
        var go = Panel(scene, name, parent, position, size, fill ?? Theme.ButtonFill, size.y * 0.3f);
        var button = go.AddComponent<Button>();
        button.OnClick = onClick;
        Label(scene, name + " text", go, new Vec2(0, 0), size, text, fontSize);
        return button;
    }
}
