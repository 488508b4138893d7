namespace Quorvel.Runtime;

/// <summary>
/// A scene's sounds by cue: one source a cue, each in the music or the effects group. Sources are found by their cue,
/// so the order the sounds are listed in means nothing; every cue must have one, and only one.
/// </summary>
public sealed class SoundBank<TCue> where TCue : struct, Enum
{
    private readonly Dictionary<TCue, AudioSource> sources = new();

    /// <param name="owner">The object the sources are made on.</param>
    public SoundBank(GameObject owner, IEnumerable<(TCue cue, string clip, bool loop, SoundGroup group)> sounds)
    {
        foreach (var (cue, clip, loop, group) in sounds)
        {
            if (sources.ContainsKey(cue))
                throw new InvalidOperationException($"The sound {cue} is listed twice.");
            sources[cue] = owner.AddComponent(new AudioSource { Clip = owner.Engine.Resources.LoadClip(clip), Loop = loop, Group = group });
        }
        foreach (var cue in Enum.GetValues<TCue>())
            if (!sources.ContainsKey(cue))
                throw new InvalidOperationException($"The sound {cue} is not listed.");
    }

    public AudioSource this[TCue cue] => sources[cue];

    /// <summary>Every source, in the order listed.</summary>
    public IEnumerable<AudioSource> All => sources.Values;

    /// <summary>Mutes or unmutes every source of <paramref name="group"/>.</summary>
    public void Mute(SoundGroup group, bool mute)
    {
        foreach (var source in sources.Values)
            if (source.Group == group)
                source.Mute = mute;
    }

    /// <summary>Mutes or unmutes every source, both groups.</summary>
    public void MuteAll(bool mute)
    {
        foreach (var source in sources.Values)
            source.Mute = mute;
    }
}
