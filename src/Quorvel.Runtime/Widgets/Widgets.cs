namespace Quorvel.Runtime;

public enum TextAlign
{
    Left,
    Center,
    Right,
}

public enum VerticalAlign
{
    Top,
    Middle,
    Bottom,
}

/// <summary>
/// The face a label is drawn in: the bundled Japanese gothic, which also sets every Japanese screen's Latin letters, or
/// one of the two Latin faces of the English edition, a sans for controls and a typewriter serif for typed text.
/// </summary>
public enum Typeface
{
    Gothic,
    Sans,
    Typewriter,
}

/// <summary>Multiplies its opacity into its object and everything under it.</summary>
public sealed class CanvasGroup : Component
{
    public float Alpha { get; set; } = 1f;
    /// <summary>When false, nothing under the group takes taps.</summary>
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>
    /// A fade cover: it lets taps through only while it is clear and no fade runs on it, decided at the moment of
    /// the tap, so not even the frame in which a fade starts or ends lets one slip through.
    /// </summary>
    public bool ClearLetsTapsThrough { get; set; }
}

/// <summary>A picture from an atlas, by name.</summary>
public sealed class Sprite(string name, string path, int width, int height)
{
    public string Name { get; } = name;
    /// <summary>The file the host reads the picture from.</summary>
    public string Path { get; } = path;
    public int Width { get; } = width;
    public int Height { get; } = height;
}

public enum FillOrigin
{
    Left,
    Bottom,
}

/// <summary>A picture (or, with no sprite, a plain rectangle of its colour) filling its object's rectangle.</summary>
public sealed class Image : Component
{
    public Sprite? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;
    /// <summary>0 to 1: how much of the image is drawn, from <see cref="FillOrigin"/>.</summary>
    public float FillAmount { get; set; } = 1f;
    public FillOrigin FillOrigin { get; set; } = FillOrigin.Left;
    /// <summary>Keeps the sprite's proportions inside the rectangle.</summary>
    public bool PreserveAspect { get; set; }
    /// <summary>Rounded corners, in canvas units; 0 for square.</summary>
    public float CornerRadius { get; set; }
    /// <summary>Drawn only while no sprite is set, as an outline of this width instead of a filled rectangle.</summary>
    public float OutlineWidth { get; set; }
    public bool RaycastTarget { get; set; } = true;
    /// <summary>When the sprite is unset, draws nothing instead of a colour rectangle (an image waiting for its picture).</summary>
    public bool HideWhenEmpty { get; set; }
    /// <summary>
    /// The picture's darks deepened by drawing it a second time multiplied over itself: hair-thin ink on a picture drawn
    /// at half its size or less stays dark instead of fading into the paper (the paper's white darkens a little).
    /// </summary>
    public bool DeepenInk { get; set; }
    /// <summary>A paper drawn black on white: its grain, speckle and faint marks gone, its ink and grey fills kept.</summary>
    public bool HighContrast { get; set; }
}

/// <summary>A rich-text label: markup tags, line breaks, wrapping in its rectangle and a visible-character limit.</summary>
public sealed class Text : Component
{
    public const int NoLimit = 99999;

    /// <summary>The label's text with its markup.</summary>
    public string Content { get; set; } = "";
    public float FontSize { get; set; } = 48;
    public Color Color { get; set; } = Color.White;
    public TextAlign Align { get; set; } = TextAlign.Left;
    public VerticalAlign VerticalAlign { get; set; } = VerticalAlign.Top;
    /// <summary>Line height as a multiple of the font size.</summary>
    public float LineSpacing { get; set; } = 1.35f;
    public bool Wrap { get; set; } = true;
    /// <summary>Only the first N characters are drawn; tags are not characters.</summary>
    public int MaxVisibleCharacters { get; set; } = NoLimit;
    /// <summary>Characters from this one on are left out of the drawing (a blinking cursor); what has been revealed stays as it is.</summary>
    public int HiddenFromCharacter { get; set; } = NoLimit;
    /// <summary>The characters drawn: the revealed ones, less those hidden for the moment.</summary>
    public int DrawnCharacters => Math.Min(MaxVisibleCharacters, HiddenFromCharacter);
    public bool RaycastTarget { get; set; }
    public Typeface Typeface { get; set; }

    public int CharacterCount => RichText.CountCharacters(Content);

    /// <summary>The whole text a label is being typed towards: a larger text size is fitted to it, so the label never
    /// changes size while it types.</summary>
    public string? FitAs { get; set; }

    /// <summary>Labels drawn at one size with this one (a table's column, itself included): at a larger text size, the
    /// largest at which each of them that shows fits its own box.</summary>
    public Text[]? SizedWith { get; set; }
}

/// <summary>A horizontal bar whose filled part shows <see cref="Value"/> from 0 to 1.</summary>
public sealed class Slider : Component
{
    public float Value { get; set; }
    public Color Background { get; set; } = new(1, 1, 1, 0.2f);
    public Color Fill { get; set; } = Color.White;
}

/// <summary>
/// A control bound to a handler, optionally with one integer argument. Its id is given where it is bound, so that
/// scripts and the tree name it the same whatever the handler is called or wherever it lives.
/// </summary>
public sealed class Button : Component
{
    private readonly Action? call;
    private readonly Action<int>? callWith;

    public Button(string id, Action handler)
    {
        call = handler;
        Id = CheckedId(id);
    }

    public Button(string id, Action<int> handler, int argument)
    {
        callWith = handler;
        Id = CheckedId(id);
        Argument = argument;
    }

    /// <summary>The control's stable name for scripts and the tree (with <see cref="Argument"/>, when it has one).</summary>
    public string Id { get; }
    public int? Argument { get; }
    public bool Interactable { get; set; } = true;
    /// <summary>Tab reaches it after every other control of the screen, wherever it sits (a setting beside the actions).</summary>
    public bool FocusLast { get; set; }
    /// <summary>Where the ring lands when it comes onto a screen this control is on (a question's safe answer), before
    /// any control that reads earlier.</summary>
    public bool FocusFirst { get; set; }
    /// <summary>Looks disabled while it would do nothing but flash: it still takes a tap, but shows no hover, no hand
    /// pointer and takes no focus ring.</summary>
    public bool Dimmed { get; set; }
    /// <summary>The actions whose keys and pad buttons press this control while a tap could reach it.</summary>
    public List<InputAction> Actions { get; } = new();

    public void Invoke()
    {
        var owner = (Delegate?)call ?? callWith;
        if (owner?.Target is Component { IsDestroyed: true })
            return;
        if (callWith != null)
            callWith(Argument!.Value);
        else
            call?.Invoke();
    }

    // A script names it in one word.
    private static string CheckedId(string id) =>
        id.Length > 0 && id.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '.')
            ? id
            : throw new ArgumentException($"A control's id is one word of letters, digits, '_' and '.', not '{id}'.", nameof(id));
}
