using Quorvel.Game.Game;
using Quorvel.Runtime;

namespace Quorvel.Game.Scenes;

internal static partial class MainScene
{
    private static readonly Color KeyInk = Color.FromBytes(40, 38, 44);

    /// <summary>The fax keypad: a message line, four digit slots and a 3 × 4 pad, empty at the start.</summary>
    static partial void BuildKeypad(MainContext ctx)
    {
        var game = ctx.Game;
        var root = Ui.Root(ctx.Scene, "canvasInputNumber", active: false);
        Ui.Group(root);
        game.canvasInputNumber = root;
        // Also the blocker that keeps the room from being tapped through the pad.
        Ui.Fill(root, "ImageBlock", GameManager.KeypadBackdrop);

        var pack = Ui.Node(root, "PaperPack");
        pack.Stretch = true;
        Ui.Group(pack);

        // Wide enough for the longest reply, 39 Latin letters, on one line.
        var texts = Ui.Node(pack, "Texts", 0, 640, 1010, 220);
        Ui.Label(texts, "text", "", 40, Ui.Paper);

        for (var k = 1; k <= GameManager.FaxNumberLength; k++)
        {
            var x = -330 + (k - 1) * 220;
            var frame = Ui.Node(pack, "Slot" + k, x, 370, 190, 230);
            Ui.Box(frame, Color.FromBytes(44, 46, 54), radius: 18, raycast: false);
            var slot = Ui.Node(pack, "number" + k, x, 370, 190, 230);
            slot.AddComponent(new Text { FontSize = 150, Color = Ui.Paper, Align = TextAlign.Center, VerticalAlign = VerticalAlign.Middle });
            var placeholder = Ui.Node(slot, "Image", 0, -70, 110, 14);
            Ui.Box(placeholder, Color.FromBytes(150, 150, 160), radius: 7, raycast: false);
        }

        // 1 2 3 / 4 5 6 / 7 8 9 / AC 0 FAX, as on a telephone.
        for (var digit = 0; digit <= 9; digit++)
        {
            var (col, row) = digit == 0 ? (1, 3) : ((digit - 1) % 3, (digit - 1) / 3);
            var key = Key(pack, "Button" + digit, col, row);
            Ui.Label(key, "text", digit.ToString(System.Globalization.CultureInfo.InvariantCulture), 96, KeyInk);
            Ui.Bind(key, game, nameof(GameManager.TapNumber), digit, digit.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }

        var ac = Key(pack, "ButtonAC", 0, 3);
        Ui.Label(ac, "text", "クリア", 58, KeyInk).GameObject.SetActive(false);
        Ui.Label(ac, "text2_1", "もどる", 54, KeyInk, x: 26, y: 0, w: 190, h: 100);
        Ui.Label(ac, "text2_2", "◀", 36, KeyInk, x: -100, y: 0, w: 50, h: 100);
        Ui.Bind(ac, game, nameof(GameManager.TapBackAndAC), null, "Backspace", "Escape");

        var fax = Key(pack, "ButtonFAX", 2, 3);
        Ui.Label(fax, "text", "送信", 64, Color.FromBytes(150, 40, 36));
        Ui.Bind(fax, game, nameof(GameManager.TapFaxSend), null, "Enter");
    }

    private static GameObject Key(GameObject pack, string name, int col, int row)
    {
        var key = Ui.Node(pack, name, -310 + col * 310, 110 - row * 220, 280, 190);
        Ui.Box(key, Color.White, radius: 28);
        return key;
    }
}
