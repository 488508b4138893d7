using Quorvel.Game.content;
using Quorvel.Game.services;
using Quorvel.Runtime;

namespace Quorvel.Game.ending;

// The closing review screen: the ending's title on the share or the review panel, and the way back to the title.
public sealed partial class EndAnimationManager
{
    private void SelectTwitterOrReview()
    {
        // Skip mode's speed-up ends here; its switch and caption stay as they are.
        Engine.Time.TimeScale = 1f;
        if (Endings.Find(_number) is not { } ending)
            return;
        if (!replaying)
            EndingRecord.MarkFound(Engine.Platform.Record, ending.Id);
        EndReviewSetUp(ending.Title, ending.Share);
    }

    private void EndReviewSetUp(Func<lang.Texts, string> title, bool isTwitter = true)
    {
        var panel = canvasEndReview.Child(isTwitter ? "TwitterPack" : "ReviewPack");
        live.Words(panel.Child("text").Get<Text>(), title);
        panel.SetActive(true);
        panel.Get<CanvasGroup>().DOFade(1, 1f);
    }

    public void TouchTitle()
    {
        var twitter = canvasEndReview.Child("TwitterPack").Get<CanvasGroup>();
        var review = canvasEndReview.Child("ReviewPack").Get<CanvasGroup>();
        twitter.DOFade(0, 0.5f);
        review.DOFade(0, 0.5f).Closes(canvasEndReview).OnComplete(loadTitle);
    }

    public void TouchTwitter() => Links.OpenSharePost(Engine, Texts.SharePostCleared);

    public void TouchReview() => Engine.Platform.Links.Open(Links.Review(Engine.Platform.ApplicationIdentifier));
}
