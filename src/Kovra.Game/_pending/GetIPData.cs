using System.Collections;

namespace Kovra.Utils
{
    /// <summary>Placeholder until the country lookup lands: only what the save data calls.</summary>
    public static class GetIPData
    {
        public static IEnumerator IERequestToIpAPI()
        {
            while (true) yield return null;
        }
    }
}
