using Quorvel.Runtime;

namespace Quorvel.Game.foundation;

/// <summary>
/// The session's save data store: the stage and the playthrough, written through the persistent settings, plus two
/// flags that one scene leaves for another. One per session, made with it, so it outlives every scene.
/// </summary>
public sealed class SaveDateManager(IPlayerPrefs prefs)
{
    public const string StoryNumberKey = "storyNumber";
    public const string IsFirstRouteKey = "isFirstRoute";

    private bool isFirstRoute = true;
    private int storyNumber = 1;

    /// <summary>True from the title's new game until the main scene has shown how to play.</summary>
    public bool isFirst;

    /// <summary>Set by a rewarded video's callback (possibly off the frame loop); cleared by the main scene's frame step.</summary>
    public volatile bool rewardFlag;

    private IPlayerPrefs Prefs => prefs;

    /// <summary>The playthrough flag as held in memory (the title reads it right after loading).</summary>
    public bool IsFirstRoute => isFirstRoute;

    /// <summary>The stage as held in memory; reads no storage.</summary>
    public int LoadStoryNumber() => storyNumber;

    /// <summary>Re-reads both saved values, then returns whether this is the first playthrough.</summary>
    public bool Load_isFirstRoute()
    {
        LoadSaveDate();
        return isFirstRoute;
    }

    /// <summary>Sets the stage and writes both saved values at once.</summary>
    public void SetStoryNumber(int number)
    {
        storyNumber = number;
        SetSaveDate();
    }

    /// <summary>Erases every saved setting; memory returns to stage 1 of a first playthrough; nothing is written back.</summary>
    public void ResetSaveDate()
    {
        Prefs.DeleteAll();
        storyNumber = 1;
        isFirstRoute = true;
    }

    /// <summary>Copies each stored key into memory; a missing key leaves its field as it is.</summary>
    public void LoadSaveDate()
    {
        if (Prefs.HasKey(StoryNumberKey))
            storyNumber = Prefs.GetInt(StoryNumberKey);
        if (Prefs.HasKey(IsFirstRouteKey))
            isFirstRoute = Prefs.GetInt(IsFirstRouteKey) != 0;
    }

    /// <summary>Writes both saved values in one step: a stop between them could otherwise leave a stage without its playthrough.</summary>
    public void SetSaveDate() => WriteTogether(() =>
    {
        Prefs.SetInt(StoryNumberKey, storyNumber);
        Prefs.SetInt(IsFirstRouteKey, isFirstRoute ? 1 : 0);
    });

    /// <summary>Writes only the playthrough; the stored stage stays as it is.</summary>
    public void SetisFirstRoute(bool flag)
    {
        Prefs.SetInt(IsFirstRouteKey, flag ? 1 : 0);
        isFirstRoute = flag;
    }

    /// <summary>The saved values that <paramref name="writes"/> changes reach the disk together, in one step.</summary>
    public void WriteTogether(Action writes)
    {
        using (Prefs.Batch())
            writes();
    }

    /// <summary>Whether a game has been saved: decided by "isFirstRoute" alone.</summary>
    public bool HasSaveDate() => Prefs.HasKey(IsFirstRouteKey);
}
