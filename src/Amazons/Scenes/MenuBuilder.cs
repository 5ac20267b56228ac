using Amazons.Menus;
using Amazons.Platform;
using Amazons.Platform.Ui;
using Amazons.Rules;
using static Amazons.Scenes.UiFactory;

namespace Amazons.Scenes;

/// <summary>The pieces every menu screen is made of, in the match screen's visual design.</summary>
internal static class MenuBuilder
{
    public const float Width = 980;

    public static void Title(Scene scene, string title, string? subtitle = null)
    {
        Label(scene, "Title", null, new Vec2(0, 820), new Vec2(Width, 130), title, 104, Theme.Accent);
        if (subtitle != null)
            Label(scene, "Subtitle", null, new Vec2(0, 735), new Vec2(Width, 50), subtitle, 38, Theme.TextDim);
    }

    /// <summary>
    /// A captioned row of options; returns the holder whose direct children are the options. Given two
    /// lines, the options share them, the first half above (a row of many options keeps its text legible).
    /// A lower row (<paramref name="height"/>) leaves its caption clear of the row above in a tight column.
    /// </summary>
    public static GameObject OptionRow<T>(Scene scene, string name, float y, string caption, (string text, Action<T> set, bool on)[] options, int lines = 1, float height = 96)
        where T : Component, new()
    {
        const float lineH = 84, pitch = 92;
        float tall = lines == 1 ? height + 4 : (lines - 1) * pitch + lineH;
        // Just above its options, so it reads as theirs and keeps clear of the row above however large the text.
        Label(scene, name + " caption", null, new Vec2(0, y + tall / 2 + 22), new Vec2(Width, 40), caption, 38, Theme.TextDim, TextAlign.Left);
        var holder = Rect(scene, name, null, new Vec2(0, y), new Vec2(Width, tall));
        float gap = 14;
        int per = (options.Length + lines - 1) / lines;
        float w = (Width - gap * (per - 1)) / per;
        float h = lines == 1 ? height : lineH;
        for (int i = 0; i < options.Length; i++)
        {
            var (text, set, on) = options[i];
            int line = i / per, slot = i % per;
            float x = -Width / 2 + w / 2 + slot * (w + gap);
            float ly = lines == 1 ? 0 : (lines - 1) * pitch / 2 - line * pitch;
            var go = Panel(scene, $"{name}: {text}", holder, new Vec2(x, ly), new Vec2(w, h), Theme.PanelFill, 24);
            var toggle = go.AddComponent<Toggle>();
            toggle.SetIsOnWithoutNotify(on);
            // A row's options read at one size, however long each is.
            Label(scene, $"{name}: {text} text", go, new Vec2(0, 0), new Vec2(w - 16, h - 6), text, per > 6 ? 28 : per > 4 ? 34 : 40).SizeGroup = name;
            set(go.AddComponent<T>());
        }
        return holder;
    }

    /// <summary>
    /// Built last: on a wide window the screen stands in two columns under its title, the objects named
    /// here on the right (see <see cref="MenuColumns"/>).
    /// </summary>
    public static MenuColumns Columns(Scene scene, params string[] right) =>
        scene.CreateObject("Menu columns").AddComponent(new MenuColumns { right = right });

    public static Slider VolumeSlider(Scene scene, float y, Action onChange, float start = 0.5f)
    {
        Label(scene, "Volume caption", null, new Vec2(0, y + 62), new Vec2(Width, 40), "Sound volume", 38, Theme.TextDim, TextAlign.Left);
        var go = Rect(scene, "Volume slider", null, new Vec2(-70, y), new Vec2(Width - 160, 80));
        var slider = go.AddComponent<Slider>();
        slider.SetValueWithoutNotify(start);
        slider.ValueChanged += _ => onChange();
        var value = Label(scene, "Volume value", null, new Vec2(Width / 2 - 60, y), new Vec2(120, 60), "", 40, Theme.Text, TextAlign.Right);
        scene.CreateObject("Volume value writer").AddComponent(new SliderValueLabel { slider = slider, label = value });
        return slider;
    }

    public static Button Primary(Scene scene, string name, float y, string text, Action onClick) =>
        TextButton(scene, name, null, new Vec2(0, y), new Vec2(760, 130), text, onClick, Theme.Accent.WithAlpha(0.92f), 54);

    public static Button Secondary(Scene scene, string name, float y, string text, Action onClick) =>
        TextButton(scene, name, null, new Vec2(0, y), new Vec2(760, 110), text, onClick, Theme.ButtonFill, 46);
}
