using System.Collections;
using Quorvel.Runtime;

namespace Quorvel.Game.foundation;

public static class Util
{
    /// <summary>A delayed action: start it as a routine on its owner; after <paramref name="waitTime"/> game seconds it runs <paramref name="action"/>, unless the owner is gone.</summary>
    public static IEnumerator DelayMethod(float waitTime, Action action)
    {
        yield return new WaitForSeconds(waitTime);
        action();
    }
}
