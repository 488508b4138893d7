using Quorvel.Game.effects;
using Quorvel.Game.ending;
using Quorvel.Runtime;

namespace Quorvel.Game.scenes;

internal static partial class MainScene
{
    private static readonly Color EndingInk = Color.FromBytes(232, 228, 218);
    private static readonly Color EndingBack = Color.FromBytes(6, 6, 8);

    /// <summary>The ending canvas with its typed page, the review screen over it, and the camera's old-screen effect.</summary>
    /// <returns>The presenter, on the controller's object.</returns>
    private static EndAnimationManager BuildEnding(MainContext ctx)
    {
        var presenter = ctx.Manager.AddComponent<EndAnimationManager>();
        presenter.gameManager = ctx.Game;
        presenter.live = ctx.Live;
        presenter.store = ctx.Game.Store;
        presenter.loadTitle = ctx.Game.LoadTitle;
        BuildEndAnimation(ctx.Scene, ctx.Live, presenter);
        BuildEndReview(ctx.Scene, ctx.Live, presenter);
        presenter.crt = EndingEffect(ctx.Scene.CreateRoot("Main Camera"), ctx.Game.Session);
        return presenter;
    }

    /// <summary>The endings' old-screen effect; only the final animation switches it on.</summary>
    internal static CRT EndingEffect(GameObject camera, GameSession session) => CRT.AddTo(camera, CRT.Ending, session);

    internal static void BuildEndAnimation(Scene scene, LiveLanguage live, EndAnimationManager presenter)
    {
        var root = Ui.Root(scene, "canvasEndAnimation", active: false);
        presenter.canvasEndAnimation = root;

        // The whole screen is the tap that releases a waiting page; it also keeps the room from being tapped.
        var tapArea = Ui.Fill(root, "TapArea", EndingBack);
        Ui.Bind(tapArea, "TapNextFlag", presenter.TapNextFlag, InputAction.Continue);

        var box = Ui.Node(root, "TextBox", 0, 0, EndAnimationManager.TextWidth, 115);
        presenter.rt_text = box;
        presenter.tmp_text = box.AddComponent(new Text
        {
            FontSize = 48,
            LineSpacing = 65f / 48f,
            Color = EndingInk,
            Align = TextAlign.Left,
            VerticalAlign = VerticalAlign.Top,
        });
        live.Typed(presenter.tmp_text);
        // Read at a desktop's size, using the window's width: see EndingReadingSize.
        box.AddComponent<WindowWide>();
        root.AddComponent(new EndingReadingSize(box));

        // Quiet, under the page, shown by the presenter after a page has waited a while for its click.
        presenter.tmp_waitMark = live.Words(Ui.Label(root, "WaitMark", "", Ui.ReadingSize, Color.FromBytes(150, 146, 138, 210),
            y: -600, w: 900, h: 90), t => t.ClickToGoOn);
        presenter.tmp_waitMark.GameObject.SetActive(false);

        var skip = Ui.Node(root, "ButtonSkip", 340, 870, 360, 130);
        presenter.tmp_Skip = live.Words(Ui.Label(skip, "tmp_Skip", "", Ui.ReadingSize, Color.FromBytes(170, 166, 158)), t => t.Skip);
        Ui.Bind(skip, "TapSkip", presenter.TapSkip);

        var pack = Ui.Node(root, "AnimationPack");
        pack.Stretch = true;
        pack.SetActive(false);
        var black = Ui.Fill(pack, "Black", Color.Black);
        Ui.Group(black);
        // Drawn over the cover, so the closing line stays on the black screen at the very end; it sits below the
        // last page's digits, which still show while the cover is clear.
        var text = Ui.Node(pack, "Text");
        text.Stretch = true;
        text.SetActive(false);
        Ui.Group(text, 0);
        // Two lines where the typewriter face at its reading size needs them.
        AtReadingSize.Keep(live.Typed(live.Words(Ui.Label(text, "text", "", 68, EndingInk, y: -220, w: 1000, h: 240), t => t.FinalLine)), 68);
    }

    internal static void BuildEndReview(Scene scene, LiveLanguage live, EndAnimationManager presenter)
    {
        var root = Ui.Root(scene, "canvasEndReview", active: false);
        presenter.canvasEndReview = root;
        Ui.Fill(root, "Back", EndingBack);

        var twitter = ReviewPanel(root, "TwitterPack", live, presenter);
        ReviewButton(live.Caption(Ui.TextButton(twitter, "ButtonTwitter", "", 0, -180, 640, 150, "TouchTwitter", presenter.TouchTwitter),
            t => t.PostResult));
        var review = ReviewPanel(root, "ReviewPack", live, presenter);
        ReviewButton(live.Caption(Ui.TextButton(review, "ButtonReview", "", 0, -180, 640, 150, "TouchReview", presenter.TouchReview),
            t => t.WriteReview));
    }

    private static void ReviewButton(GameObject button) => AtReadingSize.Keep(button.Child("text").Get<Text>(), 54);

    /// <summary>A panel hidden at opacity 0, with the ending's title and the way back to the title.</summary>
    private static GameObject ReviewPanel(GameObject root, string name, LiveLanguage live, EndAnimationManager presenter)
    {
        var panel = Ui.Node(root, name);
        panel.Stretch = true;
        panel.SetActive(false);
        Ui.Group(panel, 0);
        var title = Ui.Label(panel, "text", "", 84, EndingInk, y: 330, w: 1000, h: 300);
        title.LineSpacing = 1.5f;
        // At a desktop's reading size, on two lines where it needs them.
        live.Words(Ui.Label(panel, "Thanks", "", Ui.ReadingSize, Color.FromBytes(150, 146, 138),
            y: 80, w: 1000, h: 190), t => t.Thanks);
        ReviewButton(live.Caption(Ui.TextButton(panel, "ButtonTitle", "", 0, -400, 640, 150, "TouchTitle", presenter.TouchTitle,
            fill: Ui.Paper), t => t.ToTitle));
        return panel;
    }
}
