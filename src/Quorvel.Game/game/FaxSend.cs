using Quorvel.Game.content;
using Quorvel.Game.foundation;
using Quorvel.Game.lang;

namespace Quorvel.Game.game;

/// <summary>
/// The judge of a number sent from the keypad, and the reply: a fax arrival, an ending at the last stage, or a reply
/// typed on the keypad's message line, after which the keypad takes input again.
/// </summary>
internal sealed class FaxSend
{
    private readonly GameManager game;
    private readonly Keypad keypad;

    public FaxSend(GameManager game, Keypad keypad)
    {
        this.game = game;
        this.keypad = keypad;
        keypad.NumberSent += Judge;
    }

    private SaveDateManager Store => game.Store;

    private string number_FAX => keypad.number_FAX;

    private void Judge()
    {
        game.Trace("SendFAX");
        game.PlayMusic(MainCue.Key);
        keypad.ClearMessage();
        game.ChangeStatus(StatusChange.NumberSent);
        var stage = Stages.At(Store.LoadStoryNumber());
        if (CheckSendAble())
        {
            game.StartCoroutine(Util.DelayMethod(0.5f, game.Arrival.HandOverToFax));
            return;
        }
        if (stage?.First.EndsTheGame == true)
        {
            game.ChangeStatus(StatusChange.EndingStarted);
            if (number_FAX == Stages.SecretNumber)
            {
                SendFailedMethod();
                return;
            }
            game.Ending.DoEndAnimation(Endings.Sent(number_FAX, Store.Load_isFirstRoute()).Id);
            return;
        }
        SendFailedMethod();
    }

    private bool CheckSendAble()
    {
        var isFirstRoute = Store.Load_isFirstRoute();
        var stage = Stages.At(Store.LoadStoryNumber());
        return stage != null && stage.Accepted(isFirstRoute).Accepts(number_FAX, game.Engine.Platform.Date.Today);
    }

    private Func<Texts, string> CheckSendWord() => Stages.Reply(number_FAX);

    /// <summary>Types the reply on the keypad and gives the keypad back 3.7 s after the send.</summary>
    private void SendFailedMethod()
    {
        var reply = CheckSendWord();
        game.ChangeStatus(StatusChange.ReplyStarted);
        game.StartCoroutine(Util.DelayMethod(1f, () =>
        {
            game.PlayMusic(MainCue.ReplyTypes);
            keypad.TypeMessage(reply, 2f).OnComplete(() => game.StartCoroutine(Util.DelayMethod(0.7f, () =>
            {
                keypad.ShowPrompt();
                game.ChangeStatus(StatusChange.ReplyOver);
            })));
        }));
    }
}
