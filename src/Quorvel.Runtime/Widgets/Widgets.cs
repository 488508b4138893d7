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
    private float alpha = 1f;
    public float Alpha
    {
        get => alpha;
        set => Set(ref alpha, value);
    }

    private bool blocksRaycasts = true;
    /// <summary>When false, nothing under the group takes taps.</summary>
    public bool BlocksRaycasts
    {
        get => blocksRaycasts;
        set => Set(ref blocksRaycasts, value);
    }

    private bool clearLetsTapsThrough;
    /// <summary>
    /// A fade cover: it lets taps through only while it is clear and no fade runs on it, decided at the moment of
    /// the tap, so not even the frame in which a fade starts or ends lets one slip through.
    /// </summary>
    public bool ClearLetsTapsThrough
    {
        get => clearLetsTapsThrough;
        set => Set(ref clearLetsTapsThrough, value);
    }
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
    private Sprite? sprite;
    public Sprite? Sprite
    {
        get => sprite;
        set => Set(ref sprite, value);
    }

    private Color color = Color.White;
    public Color Color
    {
        get => color;
        set => Set(ref color, value);
    }

    private float fillAmount = 1f;
    /// <summary>0 to 1: how much of the image is drawn, from <see cref="FillOrigin"/>.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => Set(ref fillAmount, value);
    }

    private FillOrigin fillOrigin = FillOrigin.Left;
    public FillOrigin FillOrigin
    {
        get => fillOrigin;
        set => Set(ref fillOrigin, value);
    }

    private bool preserveAspect;
    /// <summary>Keeps the sprite's proportions inside the rectangle.</summary>
    public bool PreserveAspect
    {
        get => preserveAspect;
        set => Set(ref preserveAspect, value);
    }

    private float cornerRadius;
    /// <summary>Rounded corners, in canvas units; 0 for square.</summary>
    public float CornerRadius
    {
        get => cornerRadius;
        set => Set(ref cornerRadius, value);
    }

    private float outlineWidth;
    /// <summary>Drawn only while no sprite is set, as an outline of this width instead of a filled rectangle.</summary>
    public float OutlineWidth
    {
        get => outlineWidth;
        set => Set(ref outlineWidth, value);
    }

    private bool raycastTarget = true;
    public bool RaycastTarget
    {
        get => raycastTarget;
        set => Set(ref raycastTarget, value);
    }

    private bool hideWhenEmpty;
    /// <summary>When the sprite is unset, draws nothing instead of a colour rectangle (an image waiting for its picture).</summary>
    public bool HideWhenEmpty
    {
        get => hideWhenEmpty;
        set => Set(ref hideWhenEmpty, value);
    }

    private bool deepenInk;
    /// <summary>
    /// The picture's darks deepened by drawing it a second time multiplied over itself: hair-thin ink on a picture drawn
    /// at half its size or less stays dark instead of fading into the paper (the paper's white darkens a little).
    /// </summary>
    public bool DeepenInk
    {
        get => deepenInk;
        set => Set(ref deepenInk, value);
    }

    private bool highContrast;
    /// <summary>A paper drawn black on white: its grain, speckle and faint marks gone, its ink and grey fills kept.</summary>
    public bool HighContrast
    {
        get => highContrast;
        set => Set(ref highContrast, value);
    }
}

/// <summary>A rich-text label: markup tags, line breaks, wrapping in its rectangle and a visible-character limit.</summary>
public sealed class Text : Component
{
    public const int NoLimit = 99999;

    private string content = "";
    /// <summary>The label's text with its markup.</summary>
    public string Content
    {
        get => content;
        set => Set(ref content, value);
    }

    private float fontSize = 48;
    public float FontSize
    {
        get => fontSize;
        set => Set(ref fontSize, value);
    }

    private Color color = Color.White;
    public Color Color
    {
        get => color;
        set => Set(ref color, value);
    }

    private TextAlign align = TextAlign.Left;
    public TextAlign Align
    {
        get => align;
        set => Set(ref align, value);
    }

    private VerticalAlign verticalAlign = VerticalAlign.Top;
    public VerticalAlign VerticalAlign
    {
        get => verticalAlign;
        set => Set(ref verticalAlign, value);
    }

    private float lineSpacing = 1.35f;
    /// <summary>Line height as a multiple of the font size.</summary>
    public float LineSpacing
    {
        get => lineSpacing;
        set => Set(ref lineSpacing, value);
    }

    private bool wrap = true;
    public bool Wrap
    {
        get => wrap;
        set => Set(ref wrap, value);
    }

    private int maxVisibleCharacters = NoLimit;
    /// <summary>Only the first N characters are drawn; tags are not characters.</summary>
    public int MaxVisibleCharacters
    {
        get => maxVisibleCharacters;
        set => Set(ref maxVisibleCharacters, value);
    }

    private int hiddenFromCharacter = NoLimit;
    /// <summary>Characters from this one on are left out of the drawing (a blinking cursor); what has been revealed stays as it is.</summary>
    public int HiddenFromCharacter
    {
        get => hiddenFromCharacter;
        set => Set(ref hiddenFromCharacter, value);
    }

    /// <summary>The characters drawn: the revealed ones, less those hidden for the moment.</summary>
    public int DrawnCharacters => Math.Min(MaxVisibleCharacters, HiddenFromCharacter);
    private bool raycastTarget;
    public bool RaycastTarget
    {
        get => raycastTarget;
        set => Set(ref raycastTarget, value);
    }

    private Typeface typeface;
    public Typeface Typeface
    {
        get => typeface;
        set => Set(ref typeface, value);
    }

    public int CharacterCount => RichText.CountCharacters(Content);

    private string? fitAs;
    /// <summary>The whole text a label is being typed towards: a larger text size is fitted to it, so the label never
    /// changes size while it types.</summary>
    public string? FitAs
    {
        get => fitAs;
        set => Set(ref fitAs, value);
    }

    private Text[]? sizedWith;
    /// <summary>Labels drawn at one size with this one (a table's column, itself included): at a larger text size, the
    /// largest at which each of them that shows fits its own box.</summary>
    public Text[]? SizedWith
    {
        get => sizedWith;
        set => Set(ref sizedWith, value);
    }
}

/// <summary>A horizontal bar whose filled part shows <see cref="Value"/> from 0 to 1.</summary>
public sealed class Slider : Component
{
    private float filled;
    public float Value
    {
        get => filled;
        set => Set(ref filled, value);
    }

    private Color background = new(1, 1, 1, 0.2f);
    public Color Background
    {
        get => background;
        set => Set(ref background, value);
    }

    private Color fill = Color.White;
    public Color Fill
    {
        get => fill;
        set => Set(ref fill, value);
    }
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
    private bool interactable = true;
    public bool Interactable
    {
        get => interactable;
        set => Set(ref interactable, value);
    }

    private bool focusLast;
    /// <summary>Tab reaches it after every other control of the screen, wherever it sits (a setting beside the actions).</summary>
    public bool FocusLast
    {
        get => focusLast;
        set => Set(ref focusLast, value);
    }

    private bool focusFirst;
    /// <summary>Where the ring lands when it comes onto a screen this control is on (a question's safe answer), before
    /// any control that reads earlier.</summary>
    public bool FocusFirst
    {
        get => focusFirst;
        set => Set(ref focusFirst, value);
    }

    private bool dimmed;
    /// <summary>Looks disabled while it would do nothing but flash: it still takes a tap, but shows no hover, no hand
    /// pointer and takes no focus ring.</summary>
    public bool Dimmed
    {
        get => dimmed;
        set => Set(ref dimmed, value);
    }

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
