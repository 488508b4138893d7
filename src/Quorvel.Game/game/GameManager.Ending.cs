using Quorvel.Game.Ending;
using Quorvel.Game.Foundation;
using Quorvel.Runtime;

namespace Quorvel.Game.Game;

// The hand-off to the endings, and the noise cue the normal ending asks for (the sound sources are the controller's).
public sealed partial class GameManager
{
    public const int NoiseId = 8;
    public const int AfterNoiseId = 9;

    /// <summary>Fades the keypad and the music out; once the backdrop is black the presenter takes over.</summary>
    partial void DoEndAnimation(int number)
    {
        FadeOutBGM();
        canvasInputNumber.Child("PaperPack").Get<CanvasGroup>().DOFade(0f, 1.5f);
        canvasInputNumber.Child("ImageBlock").Get<Image>().DOColor(Color.Black, 3f).OnComplete(() =>
        {
            canvasInputNumber.SetActive(false);
            GameObject.Get<EndAnimationManager>().DoEndAnimation(number);
        });
    }

    /// <summary>Noise rises from 2 s to 5.5 s, the second sound comes at 6.25 s, and the noise is gone at 8.75 s.</summary>
    public void PlayEndAnimationNoise()
    {
        var noise = sound[NoiseId];
        noise.Volume = 0f;
        StartCoroutine(Util.DelayMethod(2f, () =>
        {
            noise.Play();
            noise.DOFade(0.8f, 3.5f).OnComplete(() => StartCoroutine(Util.DelayMethod(0.75f, () =>
            {
                sound[AfterNoiseId].Play();
                noise.DOFade(0f, 2.5f).OnComplete(noise.Stop);
            })));
        }));
    }
}
