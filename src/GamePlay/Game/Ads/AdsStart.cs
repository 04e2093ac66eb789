using Carom.Engine.Scene;
using Carom.Framework.Core;

namespace GamePlay.Game.Ads;

/// <summary>
/// Places the advert facade and the analytics logger at start-up, each on its own object, unless
/// the start-up scene already holds them. Runs before the managers, so both start on the next frame.
/// </summary>
[GameStartBeforeManager]
public static class AdsStart
{
    [GameStartBeforeManager]
    public static void Place()
    {
        if (SceneObject.FindAnyComponent<AnalyticsMgr>(includeInactive: true) is null)
        {
            new SceneObject(nameof(AnalyticsMgr)).AddComponent<AnalyticsMgr>();
        }

        if (SceneObject.FindAnyComponent<AdsMgr>(includeInactive: true) is null)
        {
            new SceneObject(nameof(AdsMgr)).AddComponent<AdsMgr>();
        }
    }
}
