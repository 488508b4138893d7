using System.Collections;
using Quorvel.Game.foundation;
using Quorvel.Runtime;

namespace Quorvel.Game.ending;

// The eight ending sequences. Each page step writes a page, lets the keyboard sound for about its reveal time and
// waits a little longer than the reveal; the sound times and waits are tuned page by page.
public sealed partial class EndAnimationManager
{
    private IEnumerator NomalAnimation()
    {
        var p = EndingPages.Nomal;
        var waitTime = WriteText(p[0], 9);
        PlayKeybordSound(waitTime);
        yield return new WaitForSeconds(waitTime + 0.5f);

        waitTime = WriteNextText(p[1], 9);
        PlayKeybordSound(waitTime - 0.3f);
        yield return new WaitForSeconds(waitTime + 0.5f);

        waitTime = WriteNextText(p[2], 9);
        PlayKeybordSound(waitTime - 0.7f);
        yield return new WaitForSeconds(waitTime + 1f);

        waitTime = WriteText(p[3]);
        PlayKeybordSound(waitTime - 1.1f);
        yield return new WaitForSeconds(waitTime + 1f);

        waitTime = WriteText(p[4]);
        PlayKeybordSound(waitTime - 1.1f);
        yield return new WaitForSeconds(waitTime + 1f);

        waitTime = WriteText(p[5]);
        PlayKeybordSound(waitTime - 1.2f);
        yield return new WaitForSeconds(waitTime + 1f);

        waitTime = WriteText(p[6], 4);
        PlayKeybordSound(waitTime - 0.3f);
        yield return new WaitForSeconds(waitTime + 0.5f);

        waitTime = WriteNextText(p[7], 4);
        PlayKeybordSound(waitTime - 0.3f);
        yield return new WaitForSeconds(waitTime + 1f);

        waitTime = WriteText(p[8], 3.0f);
        PlayKeybordSound(waitTime - 1.6f);
        yield return new WaitForSeconds(waitTime + 1f);

        waitTime = WriteText(p[9]);
        PlayKeybordSound(waitTime - 1.1f);
        yield return new WaitForSeconds(waitTime + 1f);

        waitTime = WriteText(p[10]);
        PlayKeybordSound(waitTime - 1.1f);
        yield return new WaitForSeconds(waitTime + 1f);

        waitTime = WriteText(p[11]);
        PlayKeybordSound(waitTime - 1.4f);
        yield return new WaitForSeconds(waitTime + 1f);

        // The last page keeps typing under the final animation.
        WriteText(p[12], 5.0f);
        gameManager.PlayEndAnimationNoise();
        yield return new WaitForSeconds(3.5f);

        // Final animation: the cover clears over the page, then closes again; the end actions follow it.
        var animationPack = canvasEndAnimation.Child("AnimationPack");
        animationPack.SetActive(true);
        Engine.Time.TimeScale = 1f;
        tmp_Skip.Content = "";
        crt.Enabled = true;
        var black = animationPack.Child("Black").Get<CanvasGroup>();
        Idioms.Fade(black, 1, 0, 3f, Ease.Linear).OnComplete(() => black.DOFade(1, 2f).OnComplete(EndNomalAnimation));
        yield return new WaitForSeconds(2.5f);

        var text = animationPack.Child("Text");
        var textGroup = text.Get<CanvasGroup>();
        textGroup.Alpha = 0;
        text.SetActive(true);
        textGroup.DOFade(1, 0.5f);
    }

    /// <summary>The only save-data change of the endings: every playthrough after this one is a later one.</summary>
    private void EndNomalAnimation()
    {
        Log("End");
        var store = SaveDateManager.instance ?? throw new InvalidOperationException("The save data store has not registered.");
        var wasFirstRoute = store.Load_isFirstRoute();
        // One write for both: killed between them, a first playthrough would resume as a later one at stage 8.
        store.WriteTogether(() =>
        {
            store.SetisFirstRoute(false);
            store.SetStoryNumber(wasFirstRoute ? 1 : 8);
        });
        crt.Enabled = false;
        canvasEndAnimation.SetActive(false);
        canvasEndReview.SetActive(true);
        SelectTwitterOrReview();
    }

    private IEnumerator FirstCicadaAnimation() => FirstRouteEnding(EndingPages.FirstCicada);

    private IEnumerator FirstTrueAnimation() => FirstRouteEnding(EndingPages.FirstTrue);

    // The two first-playthrough endings differ only in their pages: a congratulation, a tap, then the normal ending.
    private IEnumerator FirstRouteEnding(string[] p)
    {
        var waitTime = WriteText(p[0], 6);
        PlayKeybordSound(waitTime);
        yield return new WaitForSeconds(waitTime + 0.5f);

        waitTime = WriteNextText(p[1], 6);
        PlayKeybordSound(waitTime - 0.3f);
        yield return new WaitForSeconds(waitTime);

        yield return BeginTapWait();
        EndTapWait();

        for (var i = 2; i < p.Length; i++)
        {
            waitTime = WriteText(p[i]);
            PlayKeybordSound(waitTime - 1.1f);
            yield return new WaitForSeconds(waitTime + 1f);
        }

        StartCoroutine(NomalAnimation());
    }

    private IEnumerator SecondCicadaAnimation()
    {
        var p = EndingPages.SecondCicada;
        var waitTime = WriteText(p[0], 12);
        PlayKeybordSound(waitTime);
        yield return new WaitForSeconds(waitTime + 0.5f);

        waitTime = WriteNextText(p[1], 12);
        PlayKeybordSound(waitTime - 0.3f);
        yield return new WaitForSeconds(waitTime);

        waitTime = WriteNextText(p[2], 12);
        PlayKeybordSound(waitTime - 0.9f);
        yield return new WaitForSeconds(waitTime + 1f);

        waitTime = WriteText(p[3], 6);
        PlayKeybordSound(waitTime);
        yield return new WaitForSeconds(waitTime + 0.5f);

        waitTime = WriteNextText(p[4], 6);
        PlayKeybordSound(waitTime - 0.3f);
        yield return new WaitForSeconds(waitTime + 1.5f);

        waitTime = WriteText(p[5]);
        PlayKeybordSound(waitTime - 1.2f);
        yield return new WaitForSeconds(waitTime + 2f);

        waitTime = WriteText(p[6]);
        yield return new WaitForSeconds(waitTime + 1f);

        ShowReview();
    }

    private IEnumerator SecondTrueAnimation()
    {
        var p = EndingPages.SecondTrue;
        for (var i = 0; i < p.Length; i++)
        {
            var waitTime = WriteText(p[i]);
            PlayKeybordSound(waitTime - 1.1f);
            // The last line is left to stand a while.
            yield return new WaitForSeconds(waitTime + (i == p.Length - 1 ? 3f : 1f));
        }

        ShowReview();
    }

    private IEnumerator SecondWriterAnimation()
    {
        var p = EndingPages.SecondWriter;
        var waitTime = WriteText(p[0]);
        PlayKeybordSound(waitTime - 1.1f);
        yield return new WaitForSeconds(waitTime + 1f);

        waitTime = WriteText(p[1], 9);
        PlayKeybordSound(waitTime);
        yield return new WaitForSeconds(waitTime + 1f);

        waitTime = WriteNextText(p[2], 9);
        PlayKeybordSound(waitTime - 0.3f);
        yield return new WaitForSeconds(waitTime + 1f);

        waitTime = WriteNextText(p[3], 9);
        PlayKeybordSound(waitTime - 0.7f);
        yield return new WaitForSeconds(waitTime + 1f);

        waitTime = WriteText(p[4], 7);
        PlayKeybordSound(waitTime);
        yield return new WaitForSeconds(waitTime + 1f);

        waitTime = WriteNextText(p[5], 7);
        PlayKeybordSound(waitTime - 0.3f);
        yield return new WaitForSeconds(waitTime + 1f);

        waitTime = WriteNextText(p[6], 7);
        PlayKeybordSound(waitTime - 0.7f);
        yield return new WaitForSeconds(waitTime + 1f);

        waitTime = WriteText(p[7]);
        PlayKeybordSound(waitTime - 1.1f);
        yield return new WaitForSeconds(waitTime + 3f);

        ShowReview();
    }

    private IEnumerator SecondCicada3301Animation()
    {
        var p = EndingPages.SecondCicada3301;
        var waitTime = WriteText(p[0]);
        PlayKeybordSound(waitTime - 1.1f);
        yield return new WaitForSeconds(waitTime + 1f);

        waitTime = WriteText(p[1], 9);
        PlayKeybordSound(waitTime);
        yield return new WaitForSeconds(waitTime + 1f);

        waitTime = WriteNextText(p[2], 9);
        PlayKeybordSound(waitTime - 0.3f);
        yield return new WaitForSeconds(waitTime + 1f);

        waitTime = WriteNextText(p[3], 9);
        PlayKeybordSound(waitTime - 0.7f);
        yield return new WaitForSeconds(waitTime + 1f);

        waitTime = WriteText(p[4], 5);
        PlayKeybordSound(waitTime);
        yield return new WaitForSeconds(waitTime + 1f);

        waitTime = WriteNextText(p[5], 5);
        PlayKeybordSound(waitTime - 0.3f);
        yield return new WaitForSeconds(waitTime + 1f);

        waitTime = WriteText(p[6]);
        PlayKeybordSound(waitTime - 1.1f);
        yield return new WaitForSeconds(waitTime + 3f);

        ShowReview();
    }

    private IEnumerator SecondCaesarAnimation()
    {
        var p = EndingPages.SecondCaesar;
        var waitTime = WriteText(p[0], 9);
        PlayKeybordSound(waitTime);
        yield return new WaitForSeconds(waitTime + 1f);

        waitTime = WriteNextText(p[1], 9);
        PlayKeybordSound(waitTime - 0.3f);
        yield return new WaitForSeconds(waitTime + 1f);

        // The example is still typing while the gate is already open: a tap ends the ending at once.
        waitTime = WriteNextText(p[2], 9);
        PlayKeybordSound(waitTime - 0.7f);
        yield return BeginTapWait();

        EndTapWait();
        ShowReview();
    }

    /// <summary>The closing step of the later endings: the review screen opens over the last page.</summary>
    private void ShowReview()
    {
        canvasEndReview.SetActive(true);
        SelectTwitterOrReview();
    }
}
