using Quorvel.Game.foundation;
using Quorvel.Runtime;

namespace Quorvel.Game.title;

/// <summary>
/// Greys out the continue button while there is no save to continue: a tap on it still does nothing, and it no
/// longer looks like new game, nor shows a hover, the hand or the focus ring. Read once as the title starts, which is
/// the only time a save can appear or go before the title is left.
/// </summary>
public sealed class SaveGatedLook : Component
{
    public static readonly Color DisabledFill = Color.FromBytes(120, 118, 112, 150);
    public static readonly Color DisabledInk = Color.FromBytes(200, 196, 186, 200);

    public SaveDateManager store = null!;
    public Image plate = null!;
    public Text caption = null!;

    protected override void Start()
    {
        if (store.HasSaveDate())
            return;
        plate.Color = DisabledFill;
        caption.Color = DisabledInk;
        if (GameObject.GetComponent<Button>() is { } button)
            button.Dimmed = true;
    }
}
