using Quorvel.Game.Services;
using Quorvel.Runtime;

namespace Quorvel.Game.Scenes;

internal static partial class TitleScene
{
    static partial void AddAdverts(Scene scene) => AddAdvertRoots(scene);

    /// <summary>The two run-wide advert wrappers; copies from a later visit of the title remove themselves.</summary>
    internal static void AddAdvertRoots(Scene scene)
    {
        scene.CreateRoot("AdMobReward").AddComponent<AdMobReward>();
        scene.CreateRoot("AdmobBanner").AddComponent<AdmobBanner>();
    }
}
