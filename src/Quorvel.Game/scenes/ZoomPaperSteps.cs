using Quorvel.Game.game;
using Quorvel.Runtime;

namespace Quorvel.Game.scenes;

/// <summary>
/// Left and right with the page between them, beside the zoom view's back key, shown only while a paper of the tray is enlarged: the tray's own
/// arrows lie covered then, and the how-to-play sheet and an arriving paper are not papers to step through.
/// </summary>
internal sealed class ZoomPaperSteps(GameManager game, GameObject steps) : Component
{
    public static void Build(GameObject backLayer, GameManager game)
    {
        var steps = Ui.Node(backLayer, "Steps");
        steps.Stretch = true;
        steps.SetActive(false);
        var left = Step(steps, "ButtonLeft", -205, "◀", "TapPaperLeft", () => game.Papers.TapPaperLeft(), InputAction.PreviousPaper);
        var page = Ui.Label(steps, "Page", "", Ui.MinFontSize, Ui.Paper, x: -85, y: ZoomLayout.RowY, w: 150, h: ZoomLayout.RowHeight);
        page.GameObject.AddComponent(new PageIndicator(game, page));
        var right = Step(steps, "ButtonRight", 40, "▶", "TapPaperRight", () => game.Papers.TapPaperRight(), InputAction.NextPaper);
        // On the controller's object, which is never hidden: the steps are put away while the zoom view is closed
        // too, so that they cannot show for a frame when it next opens for an arriving paper.
        game.GameObject.AddComponent(new ZoomPaperSteps(game, steps));
        // Dimmed with one paper, as the tray's are: they still wrap onto it, but there is nothing to step to.
        game.GameObject.AddComponent(new LiveLook(() => game.Papers.itemNumber_Max > 1, live =>
        {
            left.SetActive(!live);
            right.SetActive(!live);
        }));
    }

    /// <returns>The step's shade.</returns>
    private static GameObject Step(GameObject parent, string name, float x, string glyph, string id, Action handler, params InputAction[] actions)
    {
        var o = Ui.Node(parent, name, x, ZoomLayout.RowY, 90, ZoomLayout.RowHeight);
        Ui.Box(o, Color.FromBytes(236, 230, 214, 240), radius: 30);
        Ui.Label(o, "text", glyph, 40, Ui.Ink);
        Ui.Bind(o, id, handler, actions);
        return Ui.Shade(o, 30);
    }

    protected override void Update()
    {
        var show = game.status == Status.Zoom;
        if (steps.ActiveSelf != show)
            steps.SetActive(show);
    }
}
