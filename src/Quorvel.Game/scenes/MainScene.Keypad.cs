using System.Globalization;
using Quorvel.Game.game;
using Quorvel.Runtime;

namespace Quorvel.Game.scenes;

internal static partial class MainScene
{
    private static readonly Color KeyInk = Color.FromBytes(40, 38, 44);
    private static readonly Color SlotFrame = Color.FromBytes(44, 46, 54);
    private static readonly Color SlotCue = Color.FromBytes(150, 62, 52);
    // Its box holds two lines in the typewriter face and one in the gothic, which larger text keeps.
    internal const float ReplyFontSize = 60;
    private const float KeyRadius = 28;

    /// <summary>The fax keypad: a message line, four digit slots and a 3 × 4 pad, empty at the start.</summary>
    private static void BuildKeypad(MainContext ctx, Keypad keypad)
    {
        var game = ctx.Game;
        var root = Ui.Root(ctx.Scene, "canvasInputNumber", active: false);
        var group = Ui.Group(root);
        // Also the blocker that keeps the room from being tapped through the pad.
        var block = Ui.Fill(root, "ImageBlock", Keypad.Backdrop);

        var pack = Ui.Node(root, "PaperPack");
        pack.Stretch = true;
        var sheet = Ui.Group(pack);

        // Between the number and the keys, where the eye is after pressing send; the longest reply takes two lines.
        var texts = Ui.Node(pack, "Texts", 0, 325, 1010, 200);
        var message = AtReadingSize.Keep(ctx.Live.Typed(Ui.Label(texts, "text", "", ReplyFontSize, Ui.Paper)), ReplyFontSize);

        var slots = new DigitSlot[Keypad.FaxNumberLength];
        var frames = new Image[Keypad.FaxNumberLength];
        for (var k = 1; k <= Keypad.FaxNumberLength; k++)
        {
            var x = -330 + (k - 1) * 220;
            var frame = Ui.Node(pack, "Slot" + k, x, 560, 190, 210);
            frames[k - 1] = Ui.Box(frame, SlotFrame, radius: 18, raycast: false);
            var slot = Ui.Node(pack, "number" + k, x, 560, 190, 210);
            var digit = slot.AddComponent(new Text { FontSize = 150, Color = Ui.Paper, Align = TextAlign.Center, VerticalAlign = VerticalAlign.Middle });
            var placeholder = Ui.Node(slot, "Image", 0, -65, 110, 14);
            Ui.Box(placeholder, Color.FromBytes(150, 150, 160), radius: 7, raycast: false);
            slots[k - 1] = new DigitSlot(digit, placeholder);
        }

        // 1 2 3 / 4 5 6 / 7 8 9 / AC 0 FAX, as on a telephone.
        var digitKeys = new Image[10];
        for (var digit = 0; digit <= 9; digit++)
        {
            var (col, row) = digit == 0 ? (1, 3) : ((digit - 1) % 3, (digit - 1) / 3);
            var key = Key(pack, "Button" + digit, col, row, out digitKeys[digit]);
            var name = digit.ToString(CultureInfo.InvariantCulture);
            Ui.Label(key, "text", name, 96, KeyInk);
            Ui.Bind(key, "TapNumber", keypad.TapNumber, digit, InputMap.Digit(digit));
        }

        var ac = Key(pack, "ButtonAC", 0, 3, out var clearKey);
        var clearCaption = ctx.Live.Words(AtReadingSize.Keep(Ui.Label(ac, "text", "", 58, KeyInk), 58), t => t.Clear).GameObject;
        clearCaption.SetActive(false);
        // The word starts beside the arrow and the arrow ends beside the word, so that larger text grows apart.
        var back = ctx.Live.Words(AtReadingSize.Keep(Ui.Label(ac, "text2_1", "", Ui.ReadingSize, KeyInk, TextAlign.Left,
            x: 40, y: 0, w: 170, h: 100)), t => t.Back).GameObject;
        var arrow = Ui.Label(ac, "text2_2", "◀", 46, KeyInk, TextAlign.Right, x: -93, y: 0, w: 80, h: 100).GameObject;
        // Escape clears or closes, as the key does; Backspace takes back one digit (see RoomTyping).
        Ui.Bind(ac, "TapBackAndAC", keypad.TapBackAndAC, InputAction.Back);

        var fax = Key(pack, "ButtonFAX", 2, 3, out var sendKey);
        ctx.Live.Words(Ui.Label(fax, "text", "", 64, Color.FromBytes(150, 40, 36)), t => t.Send);
        Ui.Bind(fax, "TapFaxSend", keypad.TapFaxSend, InputAction.Confirm);

        // The keys take taps only in input: dimmed for exactly as long as they ignore them (a reply, a hand-over).
        var keys = pack.Children.Where(c => c.Name.StartsWith("Button", StringComparison.Ordinal)).ToArray();
        var shades = keys.Select(c => Ui.Shade(c, KeyRadius)).ToArray();
        var buttons = keys.Select(c => c.Get<Button>()).ToArray();
        ctx.Manager.AddComponent(new LiveLook(() => game.status == Status.InputNumber, live =>
        {
            foreach (var shade in shades)
                shade.SetActive(!live);
            // Nor do they show a hover, the hand or the focus ring while they would do nothing (the send key still
            // flashes when tapped).
            foreach (var button in buttons)
                button.Dimmed = !live;
        }));
        // A reply draws the eye to the number it answers: the slots light up once as it starts typing.
        ctx.Manager.AddComponent(new LiveLook(() => game.status == Status.SendFailed && ctx.Engine.Tweens.IsTweening(message), typing =>
        {
            if (!typing)
                return;
            foreach (var frame in frames)
                frame.DOColor(SlotCue, 0.12f).OnComplete(() => frame.DOColor(SlotFrame, 0.4f));
        }));

        keypad.Screen = root;
        keypad.Group = group;
        keypad.Block = block.Get<Image>();
        keypad.Sheet = sheet;
        keypad.Message = message;
        keypad.Slots = slots;
        keypad.DigitKeys = digitKeys;
        keypad.ClearKey = clearKey;
        keypad.ClearCaption = clearCaption;
        keypad.BackCaptions = new[] { back, arrow };
        keypad.SendKey = sendKey;
    }

    private static GameObject Key(GameObject pack, string name, int col, int row, out Image face)
    {
        var key = Ui.Node(pack, name, -310 + col * 310, 110 - row * 220, 280, 190);
        face = Ui.Box(key, Color.White, radius: KeyRadius);
        return key;
    }
}
