namespace Quorvel.Runtime;

/// <summary>A sound clip on disk; its length is read from the file's header.</summary>
public sealed class AudioClip(string name, string path, float lengthSeconds)
{
    public string Name { get; } = name;
    public string Path { get; } = path;
    public float Length { get; } = lengthSeconds;
}

/// <summary>
/// One clip with play (from the start), stop, volume, mute and loop. The runtime keeps the playing state and the
/// position; the host's audio device follows it. A muted source keeps playing silently.
/// </summary>
public sealed class AudioSource : Component
{
    public AudioClip? Clip { get; set; }
    /// <summary>0 to 1.</summary>
    public float Volume { get; set; } = 1f;
    public bool Mute { get; set; }
    public bool Loop { get; set; }
    /// <summary>The volume group whose level the player sets; effects unless said.</summary>
    public SoundGroup Group { get; set; }
    public bool IsPlaying { get; private set; }
    /// <summary>Seconds into the clip; sound runs on real time, not game time.</summary>
    public float Time { get; private set; }
    /// <summary>Counts <see cref="Play"/> calls, so a host can restart a sound that is asked to play again.</summary>
    public int PlayCount { get; private set; }
    public int StopCount { get; private set; }

    /// <summary>What the listener hears: the volume times its group's level, or 0 while muted.</summary>
    public float AudibleVolume => Mute ? 0f : Volume * (IsAttached ? Engine.Mix.Of(Group) : 1f);

    public void Play()
    {
        IsPlaying = true;
        Time = 0;
        PlayCount++;
    }

    public void Stop()
    {
        IsPlaying = false;
        Time = 0;
        StopCount++;
    }

    protected override void Update()
    {
        if (!IsPlaying)
            return;
        Time += Engine.Time.RealDelta;
        if (Clip is { Length: > 0 } clip && Time >= clip.Length)
        {
            if (Loop)
                Time %= clip.Length;
            else
            {
                IsPlaying = false;
                Time = 0;
            }
        }
        // A clip that ends stops by itself.
        if (IsPlaying && !Loop && Clip is { Length: > 0 } playing)
            Engine.DueAt(Engine.Time.RealNow + (playing.Length - Time));
    }
}
