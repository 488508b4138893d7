using Quorvel.Game.services;
using Quorvel.Runtime;

namespace Quorvel.Game.scenes;

internal static partial class TitleScene
{
    /// <summary>The session's two advert wrappers, made by its first title; a later visit of the title makes none.</summary>
    internal static void AddAdvertRoots(Scene scene, GameSession session)
    {
        session.Reward ??= scene.CreateRoot("AdMobReward").AddComponent<AdMobReward>();
        session.Banner ??= scene.CreateRoot("AdmobBanner").AddComponent<AdmobBanner>();
    }
}
