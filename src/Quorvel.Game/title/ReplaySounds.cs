using Quorvel.Game.ending;
using Quorvel.Runtime;

namespace Quorvel.Game.title;

/// <summary>The sounds of an ending watched again on the title: the keyboard and the normal ending's noise, as in the room.</summary>
internal sealed class ReplaySounds : Component, IEndingSounds
{
    public static readonly (string clip, bool loop)[] Clips = { ("keyboard_typing", true), ("noise", true), ("after_noise", false) };

    private List<AudioSource> Sources => GameObject.GetComponents<AudioSource>();

    public void PlayKeybordSound() => Sources[0].Play();

    public void StopKeybordSound() => Sources[0].Stop();

    public void PlayEndAnimationNoise() => NoiseCue.Play(this, Sources[1], Sources[2]);
}
