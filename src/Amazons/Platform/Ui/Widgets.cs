namespace Amazons.Platform.Ui;

/// <summary>A filled, optionally rounded rectangle behind other interface objects.</summary>
public sealed class Panel : Component
{
    public Rgba Color = Rgba.Hex(0x202020, 0.9f);
    /// <summary>Corner radius in reference units.</summary>
    public float CornerRadius = 24;
    public Rgba BorderColor = Rgba.Clear;
    public float BorderWidth;
}

public enum TextAlign
{
    Left,
    Center,
    Right,
}

/// <summary>A line of text, drawn inside its rectangle.</summary>
public sealed class Label : Component
{
    public string Text = "";
    /// <summary>Glyph height in reference units.</summary>
    public float FontSize = 48;
    public Rgba Color = Rgba.White;
    public TextAlign Align = TextAlign.Center;
    /// <summary>Labels sharing a group are drawn at one size, the smallest any of them fits at, so a row reads even.</summary>
    public string? SizeGroup;
    /// <summary>Takes two lines rather than shrink, where its box is tall enough for clearly bigger ones.</summary>
    public bool Wrap;
    /// <summary>A text from outside the game (a file's name or what is wrong with it) too wide even at the least size ends in an ellipsis inside its box.</summary>
    public bool Cut;
    /// <summary>The text stands inside a drawn frame (a button's own caption): grown, it keeps a margin from the frame's edges. A caption under an icon has its slot to itself.</summary>
    public bool Framed = true;
}

/// <summary>A picture fitted inside its rectangle.</summary>
public sealed class UiImage : Component
{
    public Picture Picture;
    public Rgba Color = Rgba.White;
}

/// <summary>Marks an interface object that, while shown, takes all input from the scene beneath it (its own controls still work).</summary>
public sealed class ModalBlocker : Component
{
}
