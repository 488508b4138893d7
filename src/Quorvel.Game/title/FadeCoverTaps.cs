using Quorvel.Runtime;

namespace Quorvel.Game.title;

/// <summary>
/// Lets taps through a fade cover only while it is clear and still: once a fade on it begins, the buttons under
/// it stop answering from the next frame on, so a second tap cannot start a second transition.
/// </summary>
public sealed class FadeCoverTaps : Component
{
    private CanvasGroup group = null!;

    protected override void Start()
    {
        group = GameObject.Get<CanvasGroup>();
        Refresh();
    }

    protected override void Update() => Refresh();

    private void Refresh() =>
        group.BlocksRaycasts = group.Alpha > 0 || Engine.Tweens.IsTweening(group);
}
