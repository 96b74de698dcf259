using Kovra.Engine;

namespace Kovra
{
    /// <summary>
    /// The mini-boss-slain announcement: the screen dims, the emblem fades in and plays, the name fades in, out, and
    /// the overlay closes 8.5 s after it opened. While open its backdrop takes all input.
    /// </summary>
    public class BossSlay : MonoBehaviour
    {
        public const float bgDelayShowTime = 1f;
        public const float bgDurationTime = 1f;
        public const float animDelayTime = 2f;
        public const float animFadeInDuration = 2f;
        public const float txtDelayFadeInTime = 0.5f;
        public const float txtFadeInDuration = 1.3f;
        public const float txtFadeOutDuration = 1f;
        public const float txtDelayShowTime = 5.5f;
        public const float closeAnnounceDelayTime = 6.5f;
        public const float DimAlpha = 0.4f;

        public Image? bg;
        /// <summary>The emblem: faded as a graphic (through its canvas group when it has one); a rig on it plays <see cref="animName"/>.</summary>
        public Graphic? bossSlaySke;
        public Text? bossSlayTxt;
        public string animName = "Active";
        private readonly List<TweenHandle> _timeline = new();

        public void ShowAnnounce(string bossName)
        {
            Stop();
            HideContent();
            gameObject.SetActive(true);
            var back = bg;
            if (back is not null)
                Keep(Tweens.Delay(bgDelayShowTime, () => Keep(Tweens.To(() => back.alpha, a => back.alpha = a, DimAlpha, bgDurationTime).Bind(back)), realTime: true));
            Keep(Tweens.Delay(animDelayTime, () => Emblem(bossName), realTime: true));
            Keep(Tweens.Delay(animDelayTime, () =>
            {
                Keep(Tweens.Delay(txtDelayShowTime, FadeOutText, realTime: true));
                Keep(Tweens.Delay(closeAnnounceDelayTime, CloseAnnounce, realTime: true));
            }, realTime: true));
        }

        private void Emblem(string bossName)
        {
            var emblem = bossSlaySke;
            if (emblem is null) { ShowText(bossName); return; }
            // an emblem built of parts fades through its group, so the parts come in together
            var group = emblem.GetComponent<CanvasGroup>();
            Func<float> get = group is null ? () => emblem.alpha : () => group.alpha;
            Action<float> set = group is null ? a => emblem.alpha = a : a => group.alpha = a;
            set(0f);
            emblem.gameObject.SetActive(true);
            Keep(Tweens.To(get, set, 1f, animFadeInDuration).Bind(emblem).OnFinished(() =>
            {
                emblem.GetComponent<SkeletonGraphic>()?.AnimationState.SetAnimation(0, animName, false);
                ShowText(bossName);
            }));
        }

        private void ShowText(string bossName)
        {
            var label = bossSlayTxt;
            if (label is null) return;
            label.alpha = 0f;
            label.text = LanguageUtils.GetLanguageValue("KillMiniBossName").Replace("{0}", bossName ?? string.Empty);
            label.gameObject.SetActive(true);
            Keep(Tweens.Delay(txtDelayFadeInTime, () => Keep(Tweens.To(() => label.alpha, a => label.alpha = a, 1f, txtFadeInDuration).Bind(label)), realTime: true));
        }

        private void FadeOutText()
        {
            var label = bossSlayTxt;
            if (label is not null) Keep(Tweens.To(() => label.alpha, a => label.alpha = a, 0f, txtFadeOutDuration).Bind(label));
        }

        /// <summary>Takes input without being seen, until an announcement closes the overlay.</summary>
        public void BlockRaycast()
        {
            HideContent();
            if (bg is not null) bg.alpha = 0f;
            gameObject.SetActive(true);
        }

        public void CloseAnnounce()
        {
            Stop();
            if (bg is not null) bg.alpha = 0f;
            gameObject.SetActive(false);
        }

        private void Keep(TweenHandle h) => _timeline.Add(h.Bind(this));

        private void Stop()
        {
            foreach (var h in _timeline) h.Kill();
            _timeline.Clear();
        }

        private void HideContent()
        {
            bossSlaySke?.gameObject.SetActive(false);
            bossSlayTxt?.gameObject.SetActive(false);
        }
    }
}
