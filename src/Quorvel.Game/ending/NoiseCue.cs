using Quorvel.Game.foundation;
using Quorvel.Runtime;

namespace Quorvel.Game.ending;

/// <summary>The normal ending's noise: it rises from 2 s to 5.5 s, the second sound comes at 6.25 s, and it is gone at 8.75 s.</summary>
internal static class NoiseCue
{
    public static void Play(Component owner, AudioSource noise, AudioSource after)
    {
        noise.Volume = 0f;
        owner.StartCoroutine(Util.DelayMethod(2f, () =>
        {
            noise.Play();
            noise.DOFade(0.8f, 3.5f).OnComplete(() => owner.StartCoroutine(Util.DelayMethod(0.75f, () =>
            {
                after.Play();
                noise.DOFade(0f, 2.5f).OnComplete(noise.Stop);
            })));
        }));
    }
}
