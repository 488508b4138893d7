namespace Quorvel.Runtime;

/// <summary>Which of the two volume groups a sound source belongs to.</summary>
public enum SoundGroup
{
    Effects,
    Music,
}

/// <summary>The player's volume of each group, 0 to 1, multiplied into every source of the group as it is heard.</summary>
public sealed class SoundMix
{
    public float Music { get; set; } = 1f;
    public float Effects { get; set; } = 1f;

    public float Of(SoundGroup group) => group == SoundGroup.Music ? Music : Effects;
}
