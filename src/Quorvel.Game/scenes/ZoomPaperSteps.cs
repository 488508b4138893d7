using Quorvel.Game.game;
using Quorvel.Runtime;

namespace Quorvel.Game.scenes;

/// <summary>
/// Left and right beside the zoom view's back key, shown only while a paper of the tray is enlarged: the tray's own
/// arrows lie covered then, and the how-to-play sheet and an arriving paper are not papers to step through.
/// </summary>
internal sealed class ZoomPaperSteps(GameManager game, GameObject steps) : Component
{
    public static void Build(GameObject backLayer, GameManager game)
    {
        var steps = Ui.Node(backLayer, "Steps");
        steps.Stretch = true;
        steps.SetActive(false);
        Step(steps, "ButtonLeft", -380, "◀", game.TapPaperLeft, InputAction.PreviousPaper);
        Step(steps, "ButtonRight", 380, "▶", game.TapPaperRight, InputAction.NextPaper);
        // On the controller's object, which is never hidden: the steps are put away while the zoom view is closed
        // too, so that they cannot show for a frame when it next opens for an arriving paper.
        game.GameObject.AddComponent(new ZoomPaperSteps(game, steps));
    }

    private static void Step(GameObject parent, string name, float x, string glyph, Action handler, params InputAction[] actions)
    {
        var o = Ui.Node(parent, name, x, -750, 170, 130);
        Ui.Box(o, Color.FromBytes(236, 230, 214, 240), radius: 40);
        Ui.Label(o, "text", glyph, 56, Ui.Ink);
        Ui.Bind(o, handler, actions);
    }

    protected override void Update()
    {
        var show = game.status == Status.Zoom;
        if (steps.ActiveSelf != show)
            steps.SetActive(show);
    }
}
