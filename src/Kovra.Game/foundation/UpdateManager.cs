using Kovra.Engine;
using Kovra.PlayerDatas;

namespace Kovra.Utils
{
    /// <summary>
    /// The time keeper: the login time, the trusted internet time and the one-second tick.
    /// Until the time service is asked, the internet time follows the device clock and is not trusted.
    /// </summary>
    public class UpdateManager : ManualSingletonMono<UpdateManager>
    {
        public event Action? OnUpdateSecond;

        private DateTime _loginLocalTime;
        private DateTime _internetTime;
        private bool hasInternet;
        private bool isInitComplte;

        public bool HasInternetTime => hasInternet;
        public DateTime LoginTime => _loginLocalTime;
        public DateTime InternetTime => _internetTime;

        /// <summary>Takes an answer of the time service as the trusted time.</summary>
        public void SetInternetTime(DateTime utc)
        {
            _internetTime = utc;
            hasInternet = true;
        }

        /// <summary>Stamps the login time and starts the one-second tick on the first call.</summary>
        public void InitTime(bool isSubcribed)
        {
            _loginLocalTime = DeviceClock.UtcNow;
            if (!hasInternet) _internetTime = _loginLocalTime;
            if (isInitComplte) return;
            isInitComplte = true;
            StartCoroutine(Tick());
        }

        private System.Collections.IEnumerator Tick()
        {
            var second = new WaitForSecondsRealtime(1f);
            while (true)
            {
                yield return second;
                _internetTime = _internetTime.AddSeconds(1);
                var handlers = OnUpdateSecond;
                if (handlers is null) continue;
                foreach (Action h in handlers.GetInvocationList())
                {
                    try { h(); } catch (Exception e) { Log.Exception(e, this); }
                }
            }
        }
    }
}
