using Quorvel.Game.ending;
using Quorvel.Game.foundation;
using Quorvel.Game.lang;
using Quorvel.Game.scenes;
using Quorvel.Runtime;

namespace Quorvel.Game.game;

/// <summary>
/// The main scene's run: the interaction state and its one way of changing, the scene's sounds, and the screens,
/// each of which holds its own objects, state and handlers. Screens ask each other through these references or the
/// events they raise, never through each other's objects.
/// </summary>
public sealed class GameManager : Component, IEndingSounds
{
    public const float MusicVolume = 0.8f;

    // The screens open over the room, the room first; only ChangeStatus changes them.
    private Status[] screens = [Status.Wait];

    /// <summary>The interaction state: the screen in front.</summary>
    public Status status => screens[^1];

    /// <summary>The screens open, the room first and the one in front last.</summary>
    public IReadOnlyList<Status> Screens => screens;

    /// <summary>The scene's sounds, made by the scene builder.</summary>
    internal SoundBank<MainCue> Sounds { get; set; } = null!;

    // The screens, made by the scene builder.
    internal Room Room { get; set; } = null!;
    internal Papers Papers { get; set; } = null!;
    internal PaperTray Tray { get; set; } = null!;
    internal ZoomView Zoom { get; set; } = null!;
    internal HowToPlay HowToPlay { get; set; } = null!;
    internal Keypad Keypad { get; set; } = null!;
    internal FaxSend Send { get; set; } = null!;
    internal FaxArrival Arrival { get; set; } = null!;
    internal GameMenu Menu { get; set; } = null!;
    internal Hints Hints { get; set; } = null!;
    internal EndingHandOff Ending { get; set; } = null!;

    /// <summary>The run this scene belongs to, given by the scene builder.</summary>
    internal GameSession Session { get; init; } = null!;

    /// <summary>The scene's labels in the language being played, where every screen writes its words.</summary>
    internal LiveLanguage Live { get; set; } = null!;

    internal SaveDateManager Store => Session.Store;

    protected override void Start()
    {
        var first = Store.isFirst;
        Room.Enter();
        if (first)
        {
            Room.PausePulse();
            HowToPlay.Open();
        }
        PlayMusic(MainCue.Music);
    }

    protected override void Update()
    {
        if (Store.rewardFlag)
        {
            Store.rewardFlag = false;
            Hints.DoHint();
        }
    }

    // Asked for by the ending presenter.

    public void PlayKeybordSound() => Source(MainCue.Keyboard).Play();

    public void StopKeybordSound() => Source(MainCue.Keyboard).Stop();

    public void PlayEndAnimationNoise() => Ending.PlayNoise();

    // Shared by the screens.

    /// <summary>
    /// The one way the interaction state changes, as a push, pop or replacement of the screen in front. A change the
    /// table does not allow is refused: it fails at once in debug builds (and so in every test); a release build
    /// logs it and leaves the screens as they are.
    /// </summary>
    internal void ChangeStatus(StatusChange change)
    {
        if (StatusChanges.After(screens, change) is { } next)
        {
            screens = next;
            return;
        }
        var problem = $"State change {change} is not allowed in {status}.";
        if (FailOnRefusedChange)
            throw new InvalidOperationException(problem);
        Log(problem + " It is refused.");
    }

    /// <summary>A refused change fails at once in debug builds, so that every test catches one; a release build logs it.</summary>
    internal bool FailOnRefusedChange { get; set; } =
#if DEBUG
        true;
#else
        false;
#endif

    /// <summary>The title replaces this scene once, however often it is asked for; until then the scene runs and answers.</summary>
    internal void LoadTitle()
    {
        if (GameObject.Scene is { IsLeaving: true })
            return;
        Engine.Scenes.LoadSceneAsync(GameSetup.TitleScene);
    }

    internal void Trace(string line) => Log(line);

    /// <summary>The atlas sprite named <paramref name="key"/> in the language being played; logs and returns null when the atlas lacks it.</summary>
    internal Sprite? LoadImage(string key)
    {
        var sprite = Pictures.Load(Engine, Session.Language, key);
        if (sprite == null)
            Log("Resources do not have the Sprite");
        return sprite;
    }

    /// <summary>Tells the host that the picture <paramref name="key"/> is likely to show soon; a key without one is passed over quietly.</summary>
    internal void PrefetchImage(string key) => Engine.Resources.Prefetch(Pictures.Load(Engine, Session.Language, key));

    internal AudioSource Source(MainCue cue) => Sounds[cue];

    internal void PlayMusic(MainCue cue)
    {
        var source = Source(cue);
        if (cue == MainCue.Music)
        {
            source.Volume = 0;
            source.DOFade(MusicVolume, 2f);
        }
        source.Play();
    }

    internal void FadeOutBGM() => Source(MainCue.Music).DOFade(0, 1.5f);
}
