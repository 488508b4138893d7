using Quorvel.Game.ending;
using Quorvel.Game.foundation;
using Quorvel.Runtime;

namespace Quorvel.Game.game;

/// <summary>The hand-off to the endings, and the noise cue the normal ending asks for (the sound sources are the controller's).</summary>
internal sealed class EndingHandOff(GameManager game, EndAnimationManager presenter)
{
    /// <summary>Fades the keypad and the music out; once the backdrop is black the presenter takes over.</summary>
    public void DoEndAnimation(int number)
    {
        game.FadeOutBGM();
        game.Keypad.Sheet.DOFade(0f, 1.5f).Closes(game.Keypad.Screen);
        game.Keypad.Block.DOColor(Color.Black, 3f).OnComplete(() =>
        {
            game.Keypad.Screen.SetActive(false);
            presenter.DoEndAnimation(number);
        });
    }

    /// <summary>Noise rises from 2 s to 5.5 s, the second sound comes at 6.25 s, and the noise is gone at 8.75 s.</summary>
    public void PlayNoise()
    {
        var noise = game.Source(MainCue.Noise);
        noise.Volume = 0f;
        game.StartCoroutine(Util.DelayMethod(2f, () =>
        {
            noise.Play();
            noise.DOFade(0.8f, 3.5f).OnComplete(() => game.StartCoroutine(Util.DelayMethod(0.75f, () =>
            {
                game.Source(MainCue.AfterNoise).Play();
                noise.DOFade(0f, 2.5f).OnComplete(noise.Stop);
            })));
        }));
    }
}
