using Quorvel.Game.services;
using Quorvel.Runtime;

namespace Quorvel.Game.scenes;

internal static partial class TitleScene
{
    /// <summary>The two run-wide advert wrappers; copies from a later visit of the title remove themselves.</summary>
    internal static void AddAdvertRoots(Scene scene)
    {
        scene.CreateRoot("AdMobReward").AddComponent<AdMobReward>();
        scene.CreateRoot("AdmobBanner").AddComponent<AdmobBanner>();
    }
}
