using Kovra.Engine;
using Kovra.Utils;

namespace Kovra
{
    /// <summary>
    /// The advert facade. Until a local advert provider is attached it answers "not loaded": a rewarded advert
    /// fails (its failure action runs) and an interstitial is skipped (its action runs at once).
    /// </summary>
    public class AdController : ManualSingletonMono<AdController>
    {
        public bool IsRewardLoaded => false;

        /// <summary>Interstitials shown since the count was last cleared.</summary>
        public int NumberShowInterAds;

        public void Request() { }

        public void RequestRewarded() { }

        public void ShowRewardedAd(Action? action, Action? callback)
        {
            try { callback?.Invoke(); } catch (Exception e) { Log.Exception(e, this); }
        }

        public void ShowInterstitial(Action? action)
        {
            try { action?.Invoke(); } catch (Exception e) { Log.Exception(e, this); }
        }
    }
}
