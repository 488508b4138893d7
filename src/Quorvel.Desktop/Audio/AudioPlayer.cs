using Quorvel.Desktop.Services;
using Quorvel.Runtime;
using Raylib_cs;

namespace Quorvel.Desktop.Audio;

/// <summary>
/// Makes the audio device follow the runtime's sound sources: one voice per live source, restarted from the start
/// whenever the source is asked to play again, stopped when it stops or is destroyed, at its audible volume every
/// frame. Looping sources stream, so their loop point is seamless. Without a device everything is silent.
/// </summary>
internal sealed class AudioPlayer : IDisposable
{
    private readonly IDebugLog log;
    private readonly Dictionary<string, Sound?> sounds = new();
    private readonly Dictionary<string, Stack<Music>> idleStreams = new();
    private readonly Dictionary<AudioSource, Voice> voices = new();
    private readonly HashSet<string> reported = new();
    // Reused every frame.
    private readonly HashSet<AudioSource> live = new();
    private readonly List<AudioSource> gone = new();
    private readonly HashSet<string> playedPaths = new();

    public AudioPlayer(IDebugLog log)
    {
        this.log = log;
        NativeLog.QuietAlsa();
        Raylib.InitAudioDevice();
        Ready = Raylib.IsAudioDeviceReady();
        // Each stream refills one of its two halves while the other plays: a half must outlast the longest wait
        // between two frames, a hidden window's and a stalled one's alike.
        if (Ready)
            Raylib.SetAudioStreamBufferSizeDefault(StreamFrames(MaxSampleRate));
        if (!Ready)
            log.Log("No audio device; the game runs silent.");
    }

    public bool Ready { get; }

    /// <summary>
    /// What each half of a looping source's stream holds: more than twice a hidden window's wait between two frames,
    /// and twice the game's longest frame as its clock counts it (a stall is clamped to a quarter second).
    /// </summary>
    public const double StreamSeconds = 2 * GameTime.MaxRealDelta;

    /// <summary>The highest sample rate whose streams still hold <see cref="StreamSeconds"/> (ours are 44.1 kHz).</summary>
    public const int MaxSampleRate = 48000;

    /// <summary>Frames in each half of a stream, the same for every clip whatever its rate.</summary>
    public static int StreamFrames(int sampleRate) => (int)Math.Ceiling(StreamSeconds * sampleRate);

    /// <summary>Seconds that one half of a stream lasts for a clip of <paramref name="sampleRate"/>.</summary>
    public static double HalfStreamSeconds(int sampleRate) => StreamFrames(MaxSampleRate) / (double)sampleRate;

    /// <summary>Reads a clip ahead of its first play, unless only looping sources among <paramref name="components"/> play it.</summary>
    public void Preload(AudioClip clip, IReadOnlyList<Component> components)
    {
        if (Ready && !OnlyStreamed(clip, components))
            BaseSound(clip.Path);
    }

    // Looping sources stream their clip; reading it whole as well would hold a second, decoded copy of the music.
    private static bool OnlyStreamed(AudioClip clip, IReadOnlyList<Component> components)
    {
        var streamed = false;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is AudioSource { IsDestroyed: false } source && source.Clip == clip)
            {
                if (!source.Loop)
                    return false;
                streamed = true;
            }
        return streamed;
    }

    /// <summary>Follows every sound source among <paramref name="components"/> (the engine's live components).</summary>
    public void Update(IReadOnlyList<Component> components)
    {
        if (!Ready)
            return;
        live.Clear();
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not AudioSource source || source.IsDestroyed)
                continue;
            live.Add(source);
            if (!voices.TryGetValue(source, out var voice) || voice.Path != source.Clip?.Path)
            {
                voice?.Release(this);
                voice = CreateVoice(source);
                voices[source] = voice;
            }
            voice.Follow(source);
        }
        gone.Clear();
        foreach (var source in voices.Keys)
            if (!live.Contains(source))
                gone.Add(source);
        foreach (var source in gone)
        {
            voices.Remove(source, out var voice);
            voice!.Release(this);
        }
        gone.Clear();
        live.Clear();
    }

    /// <summary>Refills the streams that play, and nothing else: between a hidden window's frames.</summary>
    public void Feed()
    {
        if (!Ready)
            return;
        foreach (var voice in voices.Values)
            voice.Feed();
    }

    /// <summary>
    /// Frees the decoded sounds that no live source plays and the parked music streams, as pictures are freed when
    /// nothing shows them: a scene replaced would otherwise keep all its sound in memory for the rest of the run.
    /// </summary>
    public void ReleaseUnused()
    {
        if (!Ready)
            return;
        foreach (var stack in idleStreams.Values)
            foreach (var m in stack)
                Raylib.UnloadMusicStream(m);
        idleStreams.Clear();
        playedPaths.Clear();
        foreach (var voice in voices.Values)
            if (voice.Path != null)
                playedPaths.Add(voice.Path);
        foreach (var (path, sound) in sounds)
            // A file that could not be read stays known, so that it is reported once.
            if (sound is { } s && !playedPaths.Contains(path))
            {
                Raylib.UnloadSound(s);
                sounds.Remove(path);
            }
    }

    private Voice CreateVoice(AudioSource source)
    {
        var path = source.Clip?.Path;
        if (path == null || !File.Exists(path))
        {
            if (path != null && reported.Add(path))
                log.Log($"Sound file is missing: {path}");
            return new Voice(path, null, null);
        }
        if (source.Loop)
        {
            if (idleStreams.TryGetValue(path, out var idle) && idle.Count > 0)
                return new Voice(path, null, idle.Pop());
            var music = Raylib.LoadMusicStream(path);
            if (Raylib.IsMusicValid(music))
            {
                music.Looping = true;
                return new Voice(path, null, music);
            }
            if (reported.Add(path))
                log.Log($"Sound could not be streamed: {path}");
            return new Voice(path, null, null);
        }
        // Sources sharing a clip each get an alias, so they play independently of one another.
        return BaseSound(path) is { } sound ? new Voice(path, Raylib.LoadSoundAlias(sound), null) : new Voice(path, null, null);
    }

    private Sound? BaseSound(string path)
    {
        if (sounds.TryGetValue(path, out var known))
            return known;
        Sound? loaded = null;
        if (File.Exists(path))
        {
            var s = Raylib.LoadSound(path);
            if (Raylib.IsSoundValid(s))
                loaded = s;
        }
        if (loaded == null && reported.Add(path))
            log.Log($"Sound could not be loaded: {path}");
        sounds[path] = loaded;
        return loaded;
    }

    public void Dispose()
    {
        if (!Ready)
            return;
        foreach (var v in voices.Values)
            v.Release(this);
        voices.Clear();
        foreach (var stack in idleStreams.Values)
            foreach (var m in stack)
                Raylib.UnloadMusicStream(m);
        foreach (var s in sounds.Values)
            if (s is { } sound)
                Raylib.UnloadSound(sound);
        Raylib.CloseAudioDevice();
    }

    /// <summary>The device side of one source.</summary>
    private sealed class Voice(string? path, Sound? sound, Music? music)
    {
        private int playCount;
        private bool playing;

        public string? Path { get; } = path;

        public void Follow(AudioSource source)
        {
            if (sound == null && music == null)
            {
                playCount = source.PlayCount;
                return;
            }
            if (source.PlayCount != playCount)
            {
                playCount = source.PlayCount;
                Stop();
                if (source.IsPlaying)
                    Start();
            }
            else if (playing && !source.IsPlaying)
                Stop();
            if (sound is { } s)
                Raylib.SetSoundVolume(s, source.AudibleVolume);
            if (music is { } m)
            {
                Raylib.SetMusicVolume(m, source.AudibleVolume);
                if (playing)
                    Raylib.UpdateMusicStream(m);
            }
        }

        public void Feed()
        {
            if (playing && music is { } m)
                Raylib.UpdateMusicStream(m);
        }

        private void Start()
        {
            if (sound is { } s)
                Raylib.PlaySound(s);
            if (music is { } m)
                Raylib.PlayMusicStream(m);
            playing = true;
        }

        private void Stop()
        {
            if (!playing)
                return;
            if (sound is { } s)
                Raylib.StopSound(s);
            // Stopping a stream also rewinds it.
            if (music is { } m)
                Raylib.StopMusicStream(m);
            playing = false;
        }

        public void Release(AudioPlayer owner)
        {
            Stop();
            if (sound is { } s)
                Raylib.UnloadSoundAlias(s);
            if (music is { } m && Path != null)
            {
                if (!owner.idleStreams.TryGetValue(Path, out var stack))
                    owner.idleStreams[Path] = stack = new Stack<Music>();
                stack.Push(m);
            }
        }
    }
}
