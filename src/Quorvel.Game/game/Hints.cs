using Quorvel.Game.content;
using Quorvel.Runtime;

namespace Quorvel.Game.game;

/// <summary>Hints, paid for by a rewarded video. The reward arrives off the frame loop and crosses only as the store's flag.</summary>
internal sealed class Hints(GameManager game)
{
    /// <summary>The question: an advert for a hint?</summary>
    public GameObject Question { get; set; } = null!;

    /// <summary>The panel that shows the hint.</summary>
    public GameObject Panel { get; set; } = null!;

    public Text HintText { get; set; } = null!;

    public void TapHintCheckNo() => Question.SetActive(false);

    public void TapHintCheckYes() => WatchAdvert();

    public void TapHintHintBack() => Close();

    public void Open()
    {
        Question.SetActive(true);
        Panel.SetActive(false);
    }

    /// <summary>With no advert loaded nothing happens: the confirmation stays open.</summary>
    public void WatchAdvert() => game.Session.Reward?.Show(() =>
    {
        game.Store.rewardFlag = true;
        game.Engine.Post(() => Question.SetActive(false));
    });

    public void Close()
    {
        Question.SetActive(false);
        Panel.SetActive(false);
    }

    public void DoHint()
    {
        var first = game.Store.Load_isFirstRoute();
        if (Stages.At(game.Store.LoadStoryNumber()) is { } stage)
            game.Live.Words(HintText, stage.Hint(first));
        Panel.SetActive(true);
    }
}
