using Quorvel.Game.content;
using Quorvel.Game.ending;

namespace Quorvel.Game.game;

/// <summary>The hand-off to the endings, and the noise cue the normal ending asks for (the sound sources are the controller's).</summary>
internal sealed class EndingHandOff(GameManager game, EndAnimationManager presenter)
{
    /// <summary>Fades the keypad and the music out; once the backdrop is black the presenter takes over.</summary>
    public void DoEndAnimation(EndingId number)
    {
        game.FadeOutBGM();
        game.Keypad.GiveWayToEnding(() => presenter.DoEndAnimation(number));
    }

    public void PlayNoise() => NoiseCue.Play(game, game.Source(MainCue.Noise), game.Source(MainCue.AfterNoise));
}
