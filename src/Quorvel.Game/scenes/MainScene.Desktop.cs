using Quorvel.Game.game;
using Quorvel.Runtime;

namespace Quorvel.Game.scenes;

internal static partial class MainScene
{
    /// <summary>What a desktop player reaches for in the room: Escape (pad B) for the menu, and digits for the keypad.</summary>
    private static void BuildDesktopHabits(MainContext ctx)
    {
        var game = ctx.Game;
        // Only in the room at rest: every screen over the room covers this button and binds Escape itself.
        game.Room.Items.Child("ButtonMenu").Get<Button>().Actions.Add(InputAction.Back);
        var pack = game.Keypad.Screen.Child("PaperPack");
        var digits = Enumerable.Range(0, 10).Select(d => pack.Child("Button" + d).Get<Button>()).ToArray();
        ctx.Manager.AddComponent(new RoomTyping(game, game.Room.KeypadButton.Get<Button>(), digits, pack.Child("ButtonAC").Get<Button>()));
    }
}
