using System.Collections;
using Quorvel.Game.content;
using Quorvel.Game.foundation;
using Quorvel.Runtime;

namespace Quorvel.Game.ending;

// The one routine that plays every ending from its table, and what follows the last page.
public sealed partial class EndAnimationManager
{
    /// <summary>The ending's pages in the language being played, at the pace of its steps.</summary>
    private IEnumerator Play(Ending script)
    {
        var id = (int)script.Id;
        for (var i = 0; i < script.Steps.Length; i++)
        {
            var step = script.Steps[i];
            var n = i;
            string Page(lang.Texts t) => t.Endings[id].Pages[n];
            int Lines(lang.Texts t) => t.Endings[id].Lines?[n] ?? (step.Write == PageWrite.Timed ? 1 : (int)step.Size);
            boxLines = Lines;
            var lines = Lines(Texts);
            var waitTime = step.Write switch
            {
                PageWrite.Line => WriteLine(Page, step.Pace, lines),
                PageWrite.Timed => WriteTimed(Page, step.Size, lines, step.Pace),
                PageWrite.Framed => WriteFramed(Page, lines, step.Pace),
                _ => WriteAppended(Page, lines, step.Pace),
            };
            if (step.Sound is { } sound)
                PlayKeybordSound(waitTime + sound);
            if (step.Noise)
                gameManager.PlayEndAnimationNoise();
            if (step.Wait is { } wait)
                yield return new WaitForSeconds(waitTime + wait);
            if (step.TapGate)
            {
                yield return BeginTapWait();
                EndTapWait();
            }
        }

        switch (script.Then.Close)
        {
            case EndingClose.FinalAnimation:
                var final = FinalAnimation();
                while (final.MoveNext())
                    yield return final.Current;
                break;
            case EndingClose.NextEnding:
                StartCoroutine(Play(Endings.Of(script.Then.Next)));
                break;
            default:
                ShowReview();
                break;
        }
    }

    /// <summary>The cover clears over the page, then closes again; the end actions follow it.</summary>
    private IEnumerator FinalAnimation()
    {
        var animationPack = canvasEndAnimation.Child("AnimationPack");
        animationPack.SetActive(true);
        Engine.Time.TimeScale = 1f;
        live.Blank(tmp_Skip);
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
        if (!replaying)
        {
            // The ending found first: killed between the two writes, the player keeps it either way.
            EndingRecord.MarkFound(Engine.Platform.Record, _number);
            SaveNewPlaythrough();
        }
        crt.Enabled = false;
        canvasEndAnimation.SetActive(false);
        canvasEndReview.SetActive(true);
        SelectTwitterOrReview();
    }

    private void SaveNewPlaythrough()
    {
        var wasFirstRoute = store.Load_isFirstRoute();
        // One write for both: killed between them, a first playthrough would resume as a later one at the last stage.
        // A later playthrough goes on at the last stage, where its endings are chosen.
        store.WriteTogether(() =>
        {
            store.SetisFirstRoute(false);
            store.SetStoryNumber(wasFirstRoute ? 1 : Stages.Last);
        });
    }

    /// <summary>The closing step of the later endings: the review screen opens over the last page.</summary>
    private void ShowReview()
    {
        canvasEndReview.SetActive(true);
        SelectTwitterOrReview();
    }
}
