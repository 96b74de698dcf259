using System.Collections;
using Kovra.Data;
using Kovra.Engine;
using Kovra.Localization;
using Newtonsoft.Json;

namespace Kovra.Utils
{
    /// <summary>
    /// Where the country lookup asks (content/config/country_lookup.json). The lookup sends the player's address to a
    /// third party, so it is off while no address is set.
    /// </summary>
    public class CountryLookupSettings
    {
        /// <summary>An https endpoint answering JSON with "countryCode"; empty turns the lookup off.</summary>
        public string url = "";
        public float timeoutSeconds = 2f;
    }

    /// <summary>The lookup service's answer; only <see cref="countryCode"/> is used.</summary>
    public class VqxIpComponent
    {
        public string country = "None";
        public string countryCode = "";
        public string city = "";
        public string lat = "";
        public string lon = "";
        public string deviceUniqueIdentifier = "";
        public string deviceModel = "";
    }

    /// <summary>Asks a geolocation service for the player's country and switches to its language when it has one.</summary>
    public static class GetIPData
    {
        public const string SettingsName = "country_lookup";

        private static CountryLookupSettings? _settings;

        static GetIPData() { GameHost.OnHostCreated(_ => _settings = null); }

        /// <summary>Where to ask: the shipped table unless other settings are put in place (tools, tests).</summary>
        public static CountryLookupSettings Settings
        {
            get => _settings ??= ConfigFile.Load<CountryLookupSettings>(SettingsName);
            set => _settings = value;
        }

        public static IEnumerator IERequestToIpAPI()
        {
            var settings = Settings;
            if (string.IsNullOrWhiteSpace(settings.url)) yield break;
            if (!WebRequest.IsAllowedUrl(settings.url, out var uri) || uri!.Scheme != Uri.UriSchemeHttps)
            {
                Log.Error("Country lookup address is not an https address: " + settings.url);
                yield break;
            }
            float timeout = float.IsFinite(settings.timeoutSeconds) && settings.timeoutSeconds > 0 ? settings.timeoutSeconds : 2f;
            var request = WebRequest.GetAsync(uri.AbsoluteUri, timeout);
            yield return request;
            var answer = request.IsCompletedSuccessfully ? request.Result : default;
            if (!answer.Success) yield break;
            if (LanguageOf(answer.Body) is { } language && I18N.Instance is { } texts) texts.setLanguage(language);
        }

        /// <summary>
        /// The language the answer's country code names exactly (by name: a number or an unknown code names none);
        /// null for an unreadable answer.
        /// </summary>
        public static LanguageCode? LanguageOf(string? body)
        {
            if (string.IsNullOrWhiteSpace(body)) return null;
            VqxIpComponent? record;
            try { record = JsonConvert.DeserializeObject<VqxIpComponent>(body, new JsonSerializerSettings { MaxDepth = 16 }); }
            catch (JsonException) { return null; }
            var code = record?.countryCode;
            if (string.IsNullOrEmpty(code)) return null;
            foreach (var language in Enum.GetValues<LanguageCode>())
                if (string.Equals(language.ToString(), code, StringComparison.Ordinal)) return language;
            return null;
        }
    }
}
