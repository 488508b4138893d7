namespace Quorvel.Game.ending;

/// <summary>The sounds an ending asks for; the main scene's controller owns the sources.</summary>
public interface IEndingSounds
{
    void PlayKeybordSound();

    void StopKeybordSound();

    void PlayEndAnimationNoise();
}
