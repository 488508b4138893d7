using Quorvel.Game.ending;
using Quorvel.Game.foundation;
using Quorvel.Game.lang;
using Quorvel.Runtime;

namespace Quorvel.Game.game;

/// <summary>
/// The main scene's controller: owns the interaction state, and every tap of the main scene arrives as one of its
/// public handlers, which hand the work to the screen it belongs to. It also holds the scene's sound and the pulse
/// of the keypad button, which every screen pauses and resumes through it.
/// </summary>
public sealed class GameManager : Component, IEndingSounds
{
    public const float MusicVolume = 0.8f;

    /// <summary>The interaction state; it changes only through <see cref="ChangeStatus"/>.</summary>
    public Status status { get; private set; } = Status.Wait;
    public GameObject gameObject_jInputNumber = null!;
    public Tween tweener_InputNumber = null!;
    public GameObject tr_canvasBack = null!;
    public GameObject canvasPaper = null!;
    public GameObject tf_paperPack = null!;
    public GameObject rtf_Back_Item = null!;
    public GameObject rtf_Back_Menu = null!;
    public int itemNumber;
    public int itemNumber_Max;
    public GameObject canvasPaperZoom = null!;
    public int faxAnimation_number;
    public GameObject canvasInputNumber = null!;
    public string number_FAX = "";
    public List<AudioSource> sound = new();
    public bool isSeMute;
    public bool isBgmMute;
    public GameObject canvasMenu = null!;
    public GameObject hintPack = null!;
    public GameObject hintHintPack = null!;
    public Text tmp_hint = null!;
    public GameObject titlePack_CanvasMenu = null!;

    // The screens, given their objects by the scene builder.
    internal Image BackdropPicture { get; set; } = null!;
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

    internal SaveDateManager Store => Session.Store;

    protected override void Start()
    {
        tweener_InputNumber = Idioms.Pulse(gameObject_jInputNumber);
        var first = Store.isFirst;
        BackdropPicture.Sprite = LoadImage("-2");
        if (first)
        {
            PausePulse();
            HowToPlay.Open();
        }
        sound = GameObject.GetComponents<AudioSource>();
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

    // The handlers. Only TapItem, TapZoomBack, TapNumber, TapBackAndAC and TapFaxSend look at the state.

    public void TapItem() => Tray.TapItem();

    public void TapZoom() => Zoom.StartZoomFromItem();

    public void TapPaperRight() => Papers.ItemNumber = Papers.LoadItemNumberRight();

    public void TapPaperLeft() => Papers.ItemNumber = Papers.LoadItemNumberLeft();

    /// <summary>A thumbnail beside the enlarged paper: that paper, from 1 to the tray's count; anything else is ignored.</summary>
    public void TapPaperAt(int number)
    {
        if (number >= 1 && number <= itemNumber_Max)
            Papers.ItemNumber = number;
    }

    public void TapZoomBack()
    {
        if (status == Status.FaxAnimation)
        {
            Arrival.ContinueFaxAnimation();
            return;
        }
        if (status == Status.HowToPlay)
        {
            HowToPlay.Close();
            return;
        }
        Zoom.ZoomOut();
    }

    public void TapInputNumber()
    {
        Log("Tap Input Number");
        Keypad.StartInputNumber();
    }

    public void TapNumber(int number) => Keypad.TapNumber(number);

    public void TapBackAndAC() => Keypad.TapBackAndAC();

    public void TapFaxSend() => Send.TapFaxSend();

    /// <summary>The menu's language control: 0 Japanese, 1 English; the menu stays open, reworded at once.</summary>
    public void TapLanguage(int language) => Session.ChooseLanguage((Language)language);

    public void TapMenu()
    {
        PlayMusic(MainCue.Tap);
        Log("Tap Menu");
        Menu.Open();
    }

    public void EndMenu() => Menu.Close();

    public void TapSE_Mute() => Menu.SwitchEffects();

    public void TapBGM_Mute() => Menu.SwitchMusic();

    public void TapMoveTitle() => titlePack_CanvasMenu.SetActive(true);

    public void TapMoveTitleNo() => titlePack_CanvasMenu.SetActive(false);

    public void TapMoveTitleYes() => LoadTitle();

    public void TapMenuTwitter() => Menu.Share();

    public void TapPlivacyPolicy() => Menu.OpenPrivacyPolicy();

    public void SendMail() => Menu.ReportBug();

    public void StartHintPack() => Hints.Open();

    public void TapHintCheckNo() => hintPack.SetActive(false);

    public void TapHintCheckYes() => Hints.WatchAdvert();

    public void TapHintHintBack() => Hints.Close();

    // Asked for by the ending presenter.

    public void PlayKeybordSound() => Source(MainCue.Keyboard).Play();

    public void StopKeybordSound() => Source(MainCue.Keyboard).Stop();

    public void PlayEndAnimationNoise() => Ending.PlayNoise();

    // Shared by the screens.

    /// <summary>
    /// The one way the interaction state changes. A change the table does not allow fails at once in debug builds
    /// (and so in every test); a release build logs it and goes on, as a player would rather it did.
    /// </summary>
    internal void ChangeStatus(StatusChange change)
    {
        if (StatusChanges.After(status, change) is { } next)
        {
            status = next;
            return;
        }
        var problem = $"State change {change} is not allowed in {status}.";
#if DEBUG
        throw new InvalidOperationException(problem);
#else
        Log(problem);
        status = StatusChanges.Target(change);
#endif
    }

    /// <summary>The title replaces this scene once, however often it is asked for; until then the scene runs and answers.</summary>
    internal void LoadTitle()
    {
        if (GameObject.Scene is { IsLeaving: true })
            return;
        Engine.Scenes.LoadSceneAsync(GameSetup.TitleScene);
    }

    internal void PausePulse() => tweener_InputNumber.Pause();

    internal void ResumePulse() => tweener_InputNumber.Play();

    internal void Trace(string line) => Log(line);

    /// <summary>The atlas sprite named <paramref name="key"/> in the language being played; logs and returns null when the atlas lacks it.</summary>
    internal Sprite? LoadImage(string key)
    {
        var sprite = Pictures.Load(Engine, Session.Language, key);
        if (sprite == null)
            Log("Resources do not have the Sprite");
        return sprite;
    }

    // Sound: source 0 is the music, 1 to 9 the effects.

    internal AudioSource Source(MainCue cue) => sound[(int)cue];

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

    internal void ReadySE() => SetEffectsMute(false);

    internal void StopSE() => SetEffectsMute(true);

    internal void ReadyBGM() => Source(MainCue.Music).Mute = false;

    internal void StopBGM() => Source(MainCue.Music).Mute = true;

    private void SetEffectsMute(bool mute)
    {
        for (var cue = MainCue.KeypadOpens; cue <= MainCue.AfterNoise && (int)cue < sound.Count; cue++)
            Source(cue).Mute = mute;
    }
}
