/*
 * Judges the typed number when the send key is tapped and picks one of three outcomes. TapFaxSend
 * reads the saved stage and playthrough: a number accepted for stages 1 to 7 goes on to the fax
 * arrival, stage 8 leads to an ending, and everything else gets a typed reply. Each outcome is
 * reported to the game through ChangeStatus before its delayed steps run, so the order of those
 * calls must stay within what the state table allows.
 */
using System.Globalization;
using Quorvel.Game.foundation;
using Quorvel.Runtime;

namespace Quorvel.Game.game;

/// <summary>The judge of a sent number: a fax arrival, an ending at the last stage, or a typed reply.</summary>
internal sealed class FaxSend(GameManager game)
{
    private const int LastStage = 8;
    private const string ReplyDefault = "こちらの番号は使用できません。";
    private const string SecretNumber = "8248";

    // Accepted number of stages 1 to 7, first and later playthrough; null stands for today's date as MMDD.
    private static readonly (string first, string? later)[] AcceptedNumbers =
    {
        ("0000", "0000"), ("1600", "0100"), ("9536", "3579"), ("0101", null),
        ("2476", "1648"), ("0001", "2011"), ("1212", null),
    };

    private static readonly (string[] numbers, string reply)[] Replies =
    {
        (new[] { "4545", "1919" }, "なるべく変な数字は控ましょう。"),
        (new[] { "4649" }, "こちらこそよろしく！"),
        (new[] { "810", "0721" }, "・・・・。"),
        (new[] { SecretNumber }, SecretReply.Text),
    };

    private SaveDateManager Store => game.Store;

    public void TapFaxSend()
    {
        var keypad = game.Keypad;
        // The key flashes in every state, but a send is judged only while a number is being typed.
        Idioms.PressFlash(keypad.SendKey);
        if (game.status != Status.InputNumber)
            return;
        game.Trace("SendFAX");
        game.PlayMusic(MainCue.Key);
        var label = keypad.Message;
        label.Content = "";
        game.ChangeStatus(StatusChange.NumberSent);
        var stage = Store.LoadStoryNumber();
        if (CheckSendAble() && stage != LastStage)
        {
            game.StartCoroutine(Util.DelayMethod(0.5f, game.Arrival.HandOverToFax));
            return;
        }
        if (stage == LastStage)
        {
            game.ChangeStatus(StatusChange.EndingStarted);
            // Tested before the ending is chosen, because EndingNumber would turn this number into
            // ending 0. The state table must therefore allow ReplyStarted straight after
            // EndingStarted.
            if (game.number_FAX == SecretNumber)
            {
                SendFailedMethod(label);
                return;
            }
            game.Ending.DoEndAnimation(EndingNumber(game.number_FAX, Store.Load_isFirstRoute()));
            return;
        }
        SendFailedMethod(label);
    }

    /// <summary>The ending that a number sent at the last stage chooses; 0, the normal ending, for any other number.</summary>
    private static int EndingNumber(string number, bool isFirstRoute) => number switch
    {
        "3301" => isFirstRoute ? 1 : 3,
        "0607" => isFirstRoute ? 2 : 4,
        "5543" => isFirstRoute ? 0 : 5,
        "6623" => isFirstRoute ? 0 : 6,
        "0315" => isFirstRoute ? 0 : 7,
        _ => 0,
    };

    private bool CheckSendAble()
    {
        var isFirstRoute = Store.Load_isFirstRoute();
        var stage = Store.LoadStoryNumber();
        // Keeps stage - 1 within the seven entries, 0 to 6; stage 8 is refused here and handled by
        // the caller.
        if (stage is < 1 or > 7)
            return false;
        var (first, later) = AcceptedNumbers[stage - 1];
        // At stage 4 the first playthrough needs 0101, while later ones find null and compare with
        // today's date.
        var accepted = isFirstRoute ? first : later ?? TodayAsMonthDay();
        return game.number_FAX == accepted;
    }

    private string TodayAsMonthDay()
    {
        var today = game.Engine.Platform.Date.Today;
        // Both parts are padded to two digits, so 5 March gives 0305, four characters like a full
        // keypad entry.
        return today.Month.ToString("00", CultureInfo.InvariantCulture) + today.Day.ToString("00", CultureInfo.InvariantCulture);
    }

    private string CheckSendWord()
    {
        // The first entry containing the number wins: 0721 is found in the third one. A number in
        // no entry gets the default reply.
        foreach (var (numbers, reply) in Replies)
            if (Array.IndexOf(numbers, game.number_FAX) >= 0)
                return reply;
        return ReplyDefault;
    }

    /// <summary>Types the reply into <paramref name="tmugui"/> and gives the keypad back 3.7 s after the send.</summary>
    private void SendFailedMethod(Text tmugui)
    {
        // Chosen before the delays start, so the reply stays the one for the number that was sent.
        var reply = CheckSendWord();
        game.ChangeStatus(StatusChange.ReplyStarted);
        game.StartCoroutine(Util.DelayMethod(1f, () =>
        {
            game.PlayMusic(MainCue.ReplyTypes);
            Idioms.Typing(tmugui, reply, 2f).OnComplete(() => game.StartCoroutine(Util.DelayMethod(0.7f, () =>
            {
                tmugui.Content = Keypad.InputPrompt;
                game.ChangeStatus(StatusChange.ReplyOver);
            })));
        }));
    }
}
