using Quorvel.Game.foundation;
using Quorvel.Runtime;

namespace Quorvel.Game.title;

/// <summary>
/// Greys out the continue button while there is no save to continue: the button still takes the tap and does
/// nothing with it, but it no longer looks like new game. Read once as the title starts, which is the only time a
/// save can appear or go before the title is left.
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
    }
}
