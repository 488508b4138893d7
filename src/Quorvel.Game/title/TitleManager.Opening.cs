using Quorvel.Game.foundation;
using Quorvel.Runtime;

namespace Quorvel.Game.title;

public sealed partial class TitleManager
{
    /// <summary>The once-a-run opening: fades in under the screen effect, holds, blacks out and hands over to the title.</summary>
    private void StartFirstAnimation()
    {
        canvasAnimation.SetActive(true);
        crt.Enabled = true;
        PlayMusic(TitleCue.Opening);
        var cover = canvasAnimation.Child("Black").Get<CanvasGroup>();
        cover.DOFade(0, 1f);
        StartCoroutine(Util.DelayMethod(5.5f, () => cover.DOFade(1, 1f).OnComplete(() =>
        {
            canvasAnimation.SetActive(false);
            crt.Enabled = false;
            var titleCover = canvasBack.Child("Black").Get<CanvasGroup>();
            Store.LoadSaveDate();
            if (!Store.IsFirstRoute)
                PlayMusic(TitleCue.Music);
            Idioms.Fade(titleCover, 1, 0, 1f);
        })));
    }
}
