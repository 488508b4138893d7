using Quorvel.Game.content;
using Quorvel.Game.effects;
using Quorvel.Game.foundation;
using Quorvel.Game.lang;
using Quorvel.Game.services;
using Quorvel.Runtime;

namespace Quorvel.Game.title;

/// <summary>
/// The title screen's controller: the picture of the playthrough, the title's sounds, the four title buttons, the
/// once-a-run opening (TitleManager.Opening.cs) and the way into the main scene (TitleManager.Transition.cs).
/// </summary>
public sealed partial class TitleManager : Component
{
    public const float MusicVolume = 0.3f;

    public AsyncOperation? async;
    public GameObject canvasBack = null!;
    public GameObject canvasLoad = null!;
    public Slider Slider = null!;

    /// <summary>The run: its store, and whether the opening is still to come (it plays once a run).</summary>
    public GameSession session = null!;

    public GameObject text_NotFirstRoute = null!;
    public GameObject canvasAnimation = null!;
    public CRT crt = null!;
    /// <summary>The title's sounds, made by the scene builder.</summary>
    internal SoundBank<TitleCue> Sounds { get; set; } = null!;

    private SaveDateManager Store => session.Store;

    protected override void Start()
    {
        Store.LoadSaveDate();
        var firstRoute = Store.IsFirstRoute;
        var picture = canvasBack.Child("Image").Get<Image>();
        if (firstRoute)
            picture.Sprite = LoadImage("-2");
        else
        {
            picture.Sprite = LoadImage("-1");
            text_NotFirstRoute.SetActive(true);
        }
        if (session.firstPlay)
            return;
        Store.LoadSaveDate();
        if (!Store.IsFirstRoute)
            PlayMusic(TitleCue.Music);
    }

    protected override void Update()
    {
        if (session.firstPlay && Engine.Platform.Splash.IsFinished)
        {
            // Cleared before the opening starts, so that the next frame's Update does not start it
            // again.
            session.firstPlay = false;
            StartFirstAnimation();
        }
    }

    private Sprite? LoadImage(string key)
    {
        var sprite = Pictures.Load(Engine, session.Language, key);
        if (sprite == null)
            Log("Resources do not have the Sprite");
        return sprite;
    }

    /// <summary>
    /// What the main scene shows first, read during the fade and the load: the how-to-play sheet of a new game and the
    /// newest paper, which the tray opens on.
    /// </summary>
    private void PrefetchPapers(bool howToPlay)
    {
        if (Engine.Resources.Prefetcher == null)
            return;
        if (howToPlay)
            Engine.Resources.Prefetch(Pictures.Load(Engine, session.Language, "-3"));
        var newest = Stages.PictureKey(Stages.PapersAt(Store.LoadStoryNumber()), Store.Load_isFirstRoute);
        if (newest.Length > 0)
            Engine.Resources.Prefetch(Pictures.Load(Engine, session.Language, newest));
    }

    /// <summary>1 new game, 2 continue (only with a save), 3 share post, 4 bug-report mail; other numbers do nothing.</summary>
    public void TapButton(int number)
    {
        var black = canvasBack.Child("Black").Get<CanvasGroup>();
        switch (number)
        {
            case 1:
                Store.isFirst = true;
                session.firstPlay = false;
                PlayMusic(TitleCue.NewGame);
                Store.ResetSaveDate();
                PrefetchPapers(howToPlay: true);
                black.DOFade(1, 1f).Closes(canvasBack).OnComplete(() => LoadNextScene(true));
                break;
            case 2:
                if (!Store.HasSaveDate())
                    return;
                Store.isFirst = false;
                Store.LoadSaveDate();
                session.firstPlay = false;
                PrefetchPapers(howToPlay: false);
                black.DOFade(1, 1f).Closes(canvasBack).OnComplete(() => LoadNextScene(false));
                break;
            case 3:
                Log("Twitter");
                DoTwitter();
                break;
            case 4:
                SendMail();
                break;
        }
    }

    public void SendMail() => Links.OpenBugReport(Engine, session.Texts);

    private void DoTwitter() => Links.OpenSharePost(Engine, session.Texts.SharePostPlaying);

    /// <summary>The language control: 0 Japanese, 1 English; it shows at once and is remembered.</summary>
    public void TapLanguage(int language) => session.ChooseLanguage((Language)language);

    private AudioSource Source(TitleCue cue) => Sounds[cue];

    private void PlayMusic(TitleCue cue)
    {
        var source = Source(cue);
        source.Play();
        switch (cue)
        {
            case TitleCue.NewGame:
                // Outlasts the way to loading: 1 s of cover fade and 2 s of lingering make 3 s, so
                // the sound still has 0.5 s to fade.
                source.DOFade(0, 3.5f);
                break;
            case TitleCue.Opening:
                source.Volume = 0;
                // Rises for 5 s and falls for 1 s, so it stops at 6 s, while the opening's
                // blackout runs from 5.5 to 6.5 s.
                source.DOFade(1, 5f).OnComplete(() => source.DOFade(0, 1f).OnComplete(source.Stop));
                break;
            case TitleCue.Music:
                source.Volume = 0;
                source.DOFade(MusicVolume, 1f);
                break;
        }
    }
}
