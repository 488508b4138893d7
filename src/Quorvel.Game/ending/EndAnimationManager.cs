using System.Globalization;
using System.Numerics;
using Quorvel.Game.content;
using Quorvel.Game.effects;
using Quorvel.Game.foundation;
using Quorvel.Game.scenes;
using Quorvel.Runtime;

namespace Quorvel.Game.ending;

/// <summary>
/// Plays the endings: pages typed into one label with the keyboard sound, taps that release waiting pages, and a
/// skip switch that runs everything ten times faster. Each ending is a row of the ending table, played by one routine.
/// </summary>
public sealed partial class EndAnimationManager : Component
{
    public const float CharacterTime = 0.1f;
    public const int TextWidth = 900;
    public const float SkipTimeScale = 10f;
    /// <summary>Units of a framed page that are not revealed: the indent tag and the closing blank line.</summary>
    private const int FramedPageHiddenUnits = 12;
    /// <summary>Units left out of the reveal target of an appended page, counted over the whole text shown.</summary>
    private const int AppendedPageHiddenUnits = 19;

    public GameObject canvasEndAnimation = null!;
    public Text tmp_text = null!;
    public GameObject rt_text = null!;
    public IEndingSounds gameManager = null!;
    public SaveDateManager store = null!;
    /// <summary>The way back to the title, which the scene's controller guards against a second load.</summary>
    public Action loadTitle = null!;
    public CRT crt = null!;
    public GameObject canvasEndReview = null!;
    private EndingId _number;
    private bool tapNext;
    private bool waitFlag;
    private bool isSkipping;
    public Text tmp_Skip = null!;
    /// <summary>The quiet mark that a waiting page shows after a while; hidden otherwise.</summary>
    public Text? tmp_waitMark;
    private TapWaitCue? waitCue;
    /// <summary>The scene's labels in the language being played: every label the presenter writes takes its words there.</summary>
    internal LiveLanguage live = null!;

    private lang.Texts Texts => live.Texts;

    /// <summary>
    /// Set while an ending found before is watched again from the title: nothing is saved or recorded, and the
    /// review screen's way out (<see cref="loadTitle"/>) leads back to the list.
    /// </summary>
    internal bool replaying;

    protected override void Start() => live.Switched += Reword;

    protected override void OnDestroy() => live.Switched -= Reword;

    protected override void Update()
    {
        waitCue ??= new TapWaitCue(Engine, tmp_text, tmp_waitMark);
        // A tap of this frame has already arrived: the page is whole again before the waiting routine goes on.
        waitCue.Step(waitFlag && !tapNext);
    }

    /// <summary>Starts ending <paramref name="id"/> on the ending canvas; a value that is no ending shows the canvas empty.</summary>
    public void DoEndAnimation(EndingId id)
    {
        live.Blank(tmp_text);
        _number = id;
        canvasEndAnimation.SetActive(true);
        Log("EndAnimation: " + ((int)id).ToString(CultureInfo.InvariantCulture));
        if (Endings.Find(id) is { } ending)
            StartCoroutine(Play(ending));
    }

    /// <summary>Sizes the text box for <paramref name="size"/> lines of 65 units plus a margin.</summary>
    // A larger text size gives the page room for every line to break once more; the page is drawn as large as fits.
    internal void SetTextHeight(int size) =>
        rt_text.Size = new Vector2(TextWidth, Engine.Comfort.TextScale > 1 ? MathF.Min(1500, 65 * size * 2 * Engine.Comfort.TextScale + 50) : 65 * size + 50);

    internal float GetNomalTextSpeed(int text_length, int size, bool nomalSpeed = true, float time = 0)
    {
        SetTextHeight(size);
        return nomalSpeed ? text_length * CharacterTime : time;
    }

    // The writers return the reveal time and never wait; the sequences wait at least that long. A page's pace is
    // its step's in the ending table, the same in every language: another language types as fast as its length needs.

    internal float WriteText(string text) => WriteLine(_ => text, Pace.Of(text));

    internal float WriteText(string text, float waitTime) => WriteTimed(_ => text, waitTime, 1, Pace.Of(text));

    /// <summary>A page framed by the indent tag and "\n\n", which its reveal leaves out.</summary>
    internal float WriteText(string text, int size) => WriteFramed(_ => text, size, Pace.Of(text));

    /// <summary>Appends to the shown page.</summary>
    internal float WriteNextText(string text, int size) => WriteAppended(_ => text, size, Pace.Of(text));

    private float WriteLine(Func<lang.Texts, string> words, Pace pace, int size = 1)
    {
        var text = NewPage(words, pace, size);
        return Reveal(text.Length, pace.Units, pace.Units * CharacterTime);
    }

    private float WriteTimed(Func<lang.Texts, string> words, float waitTime, int size, Pace pace)
    {
        var text = NewPage(words, pace, size);
        return Reveal(text.Length, pace.Units, waitTime);
    }

    private float WriteFramed(Func<lang.Texts, string> words, int size, Pace pace)
    {
        var text = NewPage(words, pace, size);
        return Reveal(text.Length - FramedPageHiddenUnits, pace.Units - FramedPageHiddenUnits,
            (pace.Units - FramedPageHiddenUnits) * CharacterTime);
    }

    private float WriteAppended(Func<lang.Texts, string> words, int size, Pace pace)
    {
        var before = pageWords;
        pageBefore = before;
        pageWords = t => before(t) + words(t);
        live.Words(tmp_text, pageWords);
        timing = new Pace(timing.Units + pace.Units, timing.Letters + pace.Letters);
        SetTextHeight(size);
        return Reveal(tmp_text.Content.Length - AppendedPageHiddenUnits, timing.Units - AppendedPageHiddenUnits,
            (pace.Units - AppendedPageHiddenUnits) * CharacterTime);
    }

    private string NewPage(Func<lang.Texts, string> words, Pace pace, int size)
    {
        tmp_text.MaxVisibleCharacters = 0;
        pageWords = words;
        pageBefore = LiveLanguage.Nothing;
        live.Words(tmp_text, words);
        timing = pace;
        timingShown = 0;
        SetTextHeight(size);
        return tmp_text.Content;
    }

    // The pace of the page shown, all its steps so far, and how far its reveal has gone.
    private Pace timing;
    private int timingShown;
    // The page shown and the part of it that earlier steps revealed, in any language; the reveal under way.
    private Func<lang.Texts, string> pageWords = LiveLanguage.Nothing;
    private Func<lang.Texts, string> pageBefore = LiveLanguage.Nothing;
    private PageReveal? reveal;
    /// <summary>The text box's lines for the step shown, in a language; null keeps the box as it is.</summary>
    private Func<lang.Texts, int>? boxLines;

    /// <summary>One reveal: from where it began to its target, and how far it has come.</summary>
    private sealed class PageReveal(int timingFrom, int timingTarget)
    {
        public int TimingFrom { get; } = timingFrom;
        public int TimingTarget { get; } = timingTarget;
        public int From;
        public int Target;
        public float Progress;
    }

    /// <summary>
    /// Reveals up to <paramref name="target"/> over <paramref name="revealTime"/>. Every page reaches its last character
    /// at the moment its pace sets, whose reveal target may run past its last character (tags are counted in it): a
    /// page of another shape has its own target stretched to the same share.
    /// </summary>
    private float Reveal(int target, int timingTarget, float revealTime)
    {
        var from = tmp_text.MaxVisibleCharacters;
        var timingFrom = timingShown;
        timingShown = timingTarget;
        if (tmp_text.Content.Length != timing.Units || tmp_text.CharacterCount != timing.Letters)
        {
            var share = (float)(timing.Letters - timingFrom) / (timingTarget - timingFrom);
            if (share is > 0 and < 1)
                target = from + (int)MathF.Ceiling((tmp_text.CharacterCount - from) / share);
        }
        var run = reveal = new PageReveal(timingFrom, timingTarget) { Target = target };
        Engine.Tweens.Add(new FloatTween(tmp_text, () =>
        {
            run.From = tmp_text.MaxVisibleCharacters;
            return 0f;
        }, p =>
        {
            run.Progress = p;
            tmp_text.MaxVisibleCharacters = (int)MathF.Round(run.From + (run.Target - run.From) * p);
        }, 1f, revealTime)).SetEase(Ease.Linear);
        return revealTime;
    }

    /// <summary>
    /// After a language switch, which has already put the page in the other language: the reveal goes on from as far
    /// as it had come, over what the earlier steps revealed in that language, to its last letter on time.
    /// </summary>
    private void Reword()
    {
        if (IsDestroyed || reveal is not { } run)
            return;
        var texts = Texts;
        if (boxLines != null)
            SetTextHeight(boxLines(texts));
        var count = tmp_text.CharacterCount;
        var from = Math.Min(RichText.CountCharacters(pageBefore(texts)), count);
        var letters = timing.Letters - run.TimingFrom;
        var share = (float)letters / (run.TimingTarget - run.TimingFrom);
        var target = share is > 0 and < 1 ? from + (int)MathF.Ceiling((count - from) / share) : count;
        run.From = from;
        run.Target = target;
        tmp_text.MaxVisibleCharacters = run.Progress >= 1 ? Math.Max(target, count) : (int)MathF.Round(from + (target - from) * run.Progress);
    }

    /// <summary>Starts the keyboard sound and stops it <paramref name="time"/> game seconds later; stops are never cancelled.</summary>
    private void PlayKeybordSound(float time)
    {
        gameManager.PlayKeybordSound();
        StartCoroutine(Util.DelayMethod(time, gameManager.StopKeybordSound));
    }

    /// <summary>Taps count only while a page waits for one.</summary>
    public void TapNextFlag()
    {
        if (waitFlag)
            tapNext = true;
    }

    public void TapSkip()
    {
        if (isSkipping)
        {
            Engine.Time.TimeScale = 1f;
            isSkipping = false;
            live.Words(tmp_Skip, t => t.Skip);
        }
        else
        {
            Engine.Time.TimeScale = SkipTimeScale;
            isSkipping = true;
            live.Words(tmp_Skip, t => t.Skipping);
        }
    }

    /// <summary>Opens the tap gate; yield the result, then call <see cref="EndTapWait"/>.</summary>
    private WaitUntil BeginTapWait()
    {
        waitFlag = true;
        // Only the page's tap handler opens it.
        return new WaitUntil(() => tapNext, turnsOnInput: true);
    }

    private void EndTapWait()
    {
        waitFlag = false;
        tapNext = false;
    }
}
