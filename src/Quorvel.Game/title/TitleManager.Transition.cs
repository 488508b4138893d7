using System.Collections;
using Quorvel.Game.foundation;
using Quorvel.Runtime;

namespace Quorvel.Game.title;

public sealed partial class TitleManager
{
    /// <summary>Swaps the title for the loading screen; a new game lingers on it for 2 s before loading.</summary>
    private void LoadNextScene(bool isFirst)
    {
        canvasBack.SetActive(false);
        canvasLoad.SetActive(true);
        if (isFirst)
        {
            Idioms.Fade(canvasLoad.Child("Black").Get<CanvasGroup>(), 1, 0, 0.5f);
            Source(TitleCue.Music).DOFade(0, 1f);
            StartCoroutine(Util.DelayMethod(2f, () => StartCoroutine(LoadScene())));
        }
        else
        {
            Source(TitleCue.Music).DOFade(0, 0.5f);
            StartCoroutine(LoadScene());
            canvasLoad.Child("text").SetActive(false);
        }
    }

    /// <summary>Loads the main scene in the background; the bar shows the loader's progress as it reports it.</summary>
    private IEnumerator LoadScene()
    {
        async = Engine.Scenes.LoadSceneAsync(GameSetup.MainScene);
        while (!async.IsDone)
        {
            Slider.Value = async.Progress;
            yield return null;
        }
    }
}
