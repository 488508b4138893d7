using Quorvel.Game.content;
using Quorvel.Game.foundation;
using Quorvel.Game.lang;
using Quorvel.Runtime;

namespace Quorvel.Game.game;

/// <summary>The judge of a sent number: a fax arrival, an ending at the last stage, or a typed reply.</summary>
internal sealed class FaxSend(GameManager game)
{
    private SaveDateManager Store => game.Store;

    public void TapFaxSend()
    {
        var keypad = game.Keypad;
        Idioms.PressFlash(keypad.SendKey);
        if (game.status != Status.InputNumber)
            return;
        game.Trace("SendFAX");
        game.PlayMusic(MainCue.Key);
        var label = keypad.Message;
        game.Live.Blank(label);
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
            if (game.number_FAX == Stages.SecretNumber)
            {
                SendFailedMethod(label);
                return;
            }
            game.Ending.DoEndAnimation(Endings.Sent(game.number_FAX, Store.Load_isFirstRoute()).Id);
            return;
        }
        SendFailedMethod(label);
    }

    private bool CheckSendAble()
    {
        var isFirstRoute = Store.Load_isFirstRoute();
        var stage = Stages.At(Store.LoadStoryNumber());
        return stage != null && stage.Accepted(isFirstRoute).Accepts(game.number_FAX, game.Engine.Platform.Date.Today);
    }

    private Func<Texts, string> CheckSendWord() => Stages.Reply(game.number_FAX);

    /// <summary>Types the reply into <paramref name="tmugui"/> and gives the keypad back 3.7 s after the send.</summary>
    private void SendFailedMethod(Text tmugui)
    {
        var reply = CheckSendWord();
        game.ChangeStatus(StatusChange.ReplyStarted);
        game.StartCoroutine(Util.DelayMethod(1f, () =>
        {
            game.PlayMusic(MainCue.ReplyTypes);
            game.Live.Type(tmugui, reply, 2f).OnComplete(() => game.StartCoroutine(Util.DelayMethod(0.7f, () =>
            {
                game.Live.Words(tmugui, t => t.InputPrompt);
                game.ChangeStatus(StatusChange.ReplyOver);
            })));
        }));
    }
}
