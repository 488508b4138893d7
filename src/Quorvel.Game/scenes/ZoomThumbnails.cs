using System.Numerics;
using Quorvel.Game.game;
using Quorvel.Runtime;

namespace Quorvel.Game.scenes;

/// <summary>
/// The tray's papers as small pictures beside the enlarged one, in the room a landscape window leaves to its right; a
/// click opens that paper. Shown only while a paper of the tray is enlarged (not the how-to-play sheet or an arriving
/// paper), and only where they can be large enough to tell apart; their pictures are let go when they are put away.
/// </summary>
internal sealed class ZoomThumbnails(GameManager game, ZoomLayout layout, GameObject holder, Image[] pictures, GameObject[] frames) : Component
{
    public const int Most = 16;
    /// <summary>The smallest thumbnail worth showing, in canvas units of height.</summary>
    public const float LeastHeight = 200;
    public const float Spacing = 24;

    private (int max, int number, Vector2 window, bool rail) shown = (-1, -1, default, false);

    public static void Build(GameObject backLayer, GameManager game, ZoomLayout layout)
    {
        var holder = Ui.Node(backLayer, "Thumbnails");
        holder.Stretch = true;
        holder.SetActive(false);
        var pictures = new Image[Most];
        var frames = new GameObject[Most];
        for (var n = 1; n <= Most; n++)
        {
            var o = Ui.Node(holder, "Paper" + n, 0, 0, 100, 141);
            // Drawn far below their size: the ink deepened, as in the tray.
            pictures[n - 1] = o.AddComponent(new Image { PreserveAspect = true, HideWhenEmpty = true, DeepenInk = true });
            Ui.Bind(o, "TapPaperAt", number => game.Papers.TapPaperAt(number), n);
            var frame = Ui.Node(o, "Frame");
            frame.Stretch = true;
            frame.AddComponent(new Image { Color = Ui.Accent, OutlineWidth = 8, RaycastTarget = false });
            frame.SetActive(false);
            frames[n - 1] = frame;
        }
        game.GameObject.AddComponent(new ZoomThumbnails(game, layout, holder, pictures, frames));
    }

    /// <summary>The grid for <paramref name="count"/> papers in a room this wide and tall: columns, and each one's size
    /// (the pictures' shape); none when they would be too small.</summary>
    public static (int columns, Vector2 size)? Grid(int count, float width, float height)
    {
        (int, Vector2)? best = null;
        for (var columns = 1; columns <= 4 && count > 0; columns++)
        {
            var rows = (count + columns - 1) / columns;
            var w = (width - (columns - 1) * Spacing) / columns;
            var h = Math.Min(w * ZoomLayout.BasePaper.Y / ZoomLayout.BasePaper.X, (height - (rows - 1) * Spacing) / rows);
            h = Math.Min(h, 520);
            if (h >= LeastHeight && (best == null || h > best.Value.Item2.Y + 0.5f))
                best = (columns, new Vector2(h * ZoomLayout.BasePaper.X / ZoomLayout.BasePaper.Y, h));
        }
        return best;
    }

    protected override void LateUpdate()
    {
        var window = Engine.WindowSize;
        var f = layout.Now;
        var show = game.status == Status.Zoom && f.Rail && game.Papers.itemNumber_Max > 1;
        var now = (show ? game.Papers.itemNumber_Max : 0, game.Papers.itemNumber, window, f.Rail);
        if (now == shown)
            return;
        shown = now;
        var (left, right) = f.ThumbnailRoom(window);
        var grid = show ? Grid(game.Papers.itemNumber_Max, right - left, f.Top - f.Bottom) : null;
        holder.SetActive(grid != null);
        if (grid is not { } g)
        {
            foreach (var p in pictures)
                p.Sprite = null;
            return;
        }
        for (var i = 0; i < Most; i++)
        {
            var o = pictures[i].GameObject;
            var on = i < game.Papers.itemNumber_Max;
            o.SetActive(on);
            if (!on)
            {
                pictures[i].Sprite = null;
                continue;
            }
            var (col, row) = (i % g.columns, i / g.columns);
            o.Size = g.size;
            o.LocalPosition = new Vector3(left + g.size.X / 2 + col * (g.size.X + Spacing), f.Top - g.size.Y / 2 - row * (g.size.Y + Spacing), 0);
            pictures[i].Sprite ??= game.Papers.PictureOf(i + 1);
            frames[i].SetActive(i + 1 == game.Papers.itemNumber);
        }
    }
}
