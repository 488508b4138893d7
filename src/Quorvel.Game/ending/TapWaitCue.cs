using Quorvel.Runtime;

namespace Quorvel.Game.ending;

/// <summary>
/// What a page shows while it waits for a click: the cursor that closes it blinks, and after a few seconds a quiet
/// mark says that a click goes on. It runs on real time, so a skipped ending blinks at the same pace. The blink is a
/// look only: the page's visible-character limit is the presenter's and is never touched here.
/// </summary>
internal sealed class TapWaitCue(Engine engine, Text page, Text? mark)
{
    public const char Cursor = '_';
    /// <summary>How long the cursor stays shown, then hidden, in real seconds.</summary>
    public const float BlinkSeconds = 0.5f;
    public const float MarkDelaySeconds = 3f;
    public const float MarkFadeSeconds = 0.6f;

    private readonly float markAlpha = mark?.Color.A ?? 1f;
    private bool waiting;
    private float waited;
    private bool cursorHidden;
    private string? cursorPage;
    private int cursorIndex;

    public void Step(bool waitingForTap)
    {
        if (!waitingForTap)
        {
            if (waiting)
                Stop();
            return;
        }
        if (!waiting)
        {
            waiting = true;
            waited = 0;
        }
        waited += engine.Time.RealDelta;
        Blink((int)(waited / BlinkSeconds) % 2 == 1);
        // The next blink, and the mark's fade, come by themselves.
        engine.DueAt(engine.Time.RealNow + (MathF.Floor(waited / BlinkSeconds) + 1) * BlinkSeconds - waited);
        if (mark == null)
            return;
        if (waited < MarkDelaySeconds + MarkFadeSeconds)
            engine.DueAt(engine.Time.RealNow + Math.Max(0, MarkDelaySeconds - waited));
        var alpha = Math.Clamp((waited - MarkDelaySeconds) / MarkFadeSeconds, 0f, 1f);
        mark.GameObject.SetActive(alpha > 0);
        mark.Color = mark.Color.WithAlpha(markAlpha * alpha);
    }

    private void Blink(bool hide)
    {
        if (hide == cursorHidden)
            return;
        if (!hide)
        {
            page.HiddenFromCharacter = Text.NoLimit;
            cursorHidden = false;
            return;
        }
        // Only a page that has finished typing blinks; one still typing keeps its own pace.
        if (engine.Tweens.IsTweening(page))
            return;
        if (!ReferenceEquals(page.Content, cursorPage))
        {
            cursorPage = page.Content;
            var at = cursorPage.LastIndexOf(Cursor);
            cursorIndex = at < 0 ? -1 : RichText.CountCharacters(cursorPage[..at]);
        }
        if (cursorIndex < 0 || cursorIndex >= page.MaxVisibleCharacters)
            return;
        page.HiddenFromCharacter = cursorIndex;
        cursorHidden = true;
    }

    private void Stop()
    {
        waiting = false;
        Blink(false);
        if (mark != null)
            mark.GameObject.SetActive(false);
    }
}
