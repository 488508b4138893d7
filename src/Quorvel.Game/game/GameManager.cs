using Quorvel.Game.Foundation;
using Quorvel.Runtime;

namespace Quorvel.Game.Game;

/// <summary>
/// The main scene's controller: owns the interaction state, and every tap of the main scene arrives as one of its
/// public handlers. Screens live in the other files of this class; this file holds the state, the start step,
/// the per-frame step and the scene's sound.
/// </summary>
public sealed partial class GameManager : Component
{
    public const int MusicId = 0;
    public const float MusicVolume = 0.8f;

    public Status status = Status.Wait;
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

    private static SaveDateManager Store =>
        SaveDateManager.instance ?? throw new InvalidOperationException("The save data store has not registered.");

    protected override void Start()
    {
        tweener_InputNumber = Idioms.Pulse(gameObject_jInputNumber);
        var first = Store.isFirst;
        tr_canvasBack.Child("Image").Get<Image>().Sprite = LoadImage("-2");
        if (first)
        {
            tweener_InputNumber.Pause();
            StartHowToPlay();
        }
        sound = GameObject.GetComponents<AudioSource>();
        PlayMusic(MusicId);
    }

    protected override void Update()
    {
        if (Store.rewardFlag)
        {
            Store.rewardFlag = false;
            DoHint();
        }
    }

    /// <summary>The atlas sprite named <paramref name="key"/>; logs and returns null when the atlas lacks it.</summary>
    private Sprite? LoadImage(string key)
    {
        var sprite = Engine.Resources.LoadAtlas("Sprites/SpriteAtlas")?.GetSprite(key);
        if (sprite == null)
            Log("Resources do not have the Sprite");
        return sprite;
    }

    partial void StartHowToPlay();
    partial void DoHint();

    // Sound: source 0 is the music, 1 to 9 the effects.

    private void PlayMusic(int id)
    {
        var source = sound[id];
        if (id == MusicId)
        {
            source.Volume = 0;
            source.DOFade(MusicVolume, 2f);
        }
        source.Play();
    }

    public void PlayKeybordSound() => sound[7].Play();

    public void StopKeybordSound() => sound[7].Stop();

    private void FadeOutBGM() => sound[MusicId].DOFade(0, 1.5f);

    private void ReadySE() => SetEffectsMute(false);

    private void StopSE() => SetEffectsMute(true);

    private void ReadyBGM() => sound[MusicId].Mute = false;

    private void StopBGM() => sound[MusicId].Mute = true;

    private void SetEffectsMute(bool mute)
    {
        for (var i = 1; i < sound.Count && i <= 9; i++)
            sound[i].Mute = mute;
    }
}
