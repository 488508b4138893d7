using System.Collections;
using System.Globalization;
using System.Numerics;
using Quorvel.Game.effects;
using Quorvel.Game.foundation;
using Quorvel.Runtime;

namespace Quorvel.Game.ending;

/// <summary>
/// Plays the endings: pages typed into one label with the keyboard sound, taps that release waiting pages, and a
/// skip switch that runs everything ten times faster. Each ending is a table (EndingScripts) played by one routine.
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
    private int _number;
    private bool tapNext;
    private bool waitFlag;
    private bool isSkipping;
    public Text tmp_Skip = null!;
    /// <summary>The quiet mark that a waiting page shows after a while; hidden otherwise.</summary>
    public Text? tmp_waitMark;
    private TapWaitCue? waitCue;

    /// <summary>
    /// Set while an ending found before is watched again from the title: nothing is saved or recorded, and the
    /// review screen's way out (<see cref="loadTitle"/>) leads back to the list.
    /// </summary>
    internal bool replaying;

    protected override void Update()
    {
        waitCue ??= new TapWaitCue(Engine, tmp_text, tmp_waitMark);
        // A tap of this frame has already arrived: the page is whole again before the waiting routine goes on.
        waitCue.Step(waitFlag && !tapNext);
    }

    /// <summary>Starts ending <paramref name="number"/> (0 to 7) on the ending canvas; any other number shows the canvas empty.</summary>
    public void DoEndAnimation(int number)
    {
        tmp_text.Content = "";
        _number = number;
        canvasEndAnimation.SetActive(true);
        Log("EndAnimation: " + number.ToString(CultureInfo.InvariantCulture));
        IEnumerator? routine = number switch
        {
            0 => NomalAnimation(),
            1 => FirstCicadaAnimation(),
            2 => FirstTrueAnimation(),
            3 => SecondCicadaAnimation(),
            4 => SecondTrueAnimation(),
            5 => SecondWriterAnimation(),
            6 => SecondCicada3301Animation(),
            7 => SecondCaesarAnimation(),
            _ => null,
        };
        if (routine != null)
            StartCoroutine(routine);
    }

    /// <summary>Sizes the text box for <paramref name="size"/> lines of 65 units plus a margin.</summary>
    internal void SetTextHeight(int size) => rt_text.Size = new Vector2(TextWidth, 65 * size + 50);

    internal float GetNomalTextSpeed(int text_length, int size, bool nomalSpeed = true, float time = 0)
    {
        SetTextHeight(size);
        return nomalSpeed ? text_length * CharacterTime : time;
    }

    // The writers return the reveal time and never wait; the sequences wait at least that long.

    internal float WriteText(string text) => NewPage(text, 1, text.Length, text.Length * CharacterTime);

    internal float WriteText(string text, float waitTime) => NewPage(text, 1, text.Length, waitTime);

    /// <summary>A page framed by the indent tag and "\n\n", which its reveal leaves out.</summary>
    internal float WriteText(string text, int size) =>
        NewPage(text, size, text.Length - FramedPageHiddenUnits, (text.Length - FramedPageHiddenUnits) * CharacterTime);

    /// <summary>Appends to the shown page.</summary>
    internal float WriteNextText(string text, int size)
    {
        tmp_text.Content += text;
        SetTextHeight(size);
        return Reveal(tmp_text.Content.Length - AppendedPageHiddenUnits, (text.Length - AppendedPageHiddenUnits) * CharacterTime);
    }

    private float NewPage(string text, int size, int target, float revealTime)
    {
        tmp_text.MaxVisibleCharacters = 0;
        tmp_text.Content = text;
        SetTextHeight(size);
        return Reveal(target, revealTime);
    }

    private float Reveal(int target, float revealTime)
    {
        tmp_text.DOMaxVisibleCharacters(target, revealTime).SetEase(Ease.Linear);
        return revealTime;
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
            tmp_Skip.Content = "SKIP";
        }
        else
        {
            Engine.Time.TimeScale = SkipTimeScale;
            isSkipping = true;
            tmp_Skip.Content = "SKIP中";
        }
    }

    /// <summary>Opens the tap gate; yield the result, then call <see cref="EndTapWait"/>.</summary>
    private WaitUntil BeginTapWait()
    {
        waitFlag = true;
        return new WaitUntil(() => tapNext);
    }

    private void EndTapWait()
    {
        waitFlag = false;
        tapNext = false;
    }
}
