using Quorvel.Game.content;
using Quorvel.Game.ending;
using Quorvel.Runtime;

namespace Quorvel.Game.title;

/// <summary>An ending played again over the title, on objects of its own that go when its review screen is left.</summary>
internal sealed class EndingReplay(EndAnimationManager presenter, GameObject[] roots)
{
    public EndAnimationManager Presenter { get; } = presenter;

    public void Start(EndingId number, Action finished)
    {
        Presenter.replaying = true;
        Presenter.loadTitle = () =>
        {
            // Skip mode ends with the replay, as the review screen already sets the speed back.
            Presenter.Engine.Time.TimeScale = 1f;
            foreach (var root in roots)
                root.Destroy();
            finished();
        };
        Presenter.DoEndAnimation(number);
    }
}
