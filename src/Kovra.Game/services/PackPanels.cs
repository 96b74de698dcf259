/*
 * Runs two parts of the pack popup: the three advert-removal buttons and the skill tomes. Both
 * subscribe to the managers' events in OnEnable and unsubscribe in OnDisable, keeping their
 * delegates in fields for that. In UIAdsPackPanel a tap passes a short guard and goes to
 * OnBuyPack, the result comes back through OnPurchasedComplete, and a tick each second rewrites
 * the labels. In TomePackController a tapped TomeItem raises its index, the controller shows the
 * matching buy button, and that button's BuyCallBack closes the buy panel again.
 */
using System.Globalization;
using Kovra.Defines;
using Kovra.Engine;
using Kovra.PlayerDatas;
using Kovra.Utils;
using Microsoft.Xna.Framework;

namespace Kovra
{
    /// <summary>
    /// The three ways to be rid of adverts inside the permanent pack's panel: the free day, the 30 days and for good,
    /// with the live count-downs of the timed ones.
    /// </summary>
    public class UIAdsPackPanel : MonoBehaviour
    {
        public Text? txtTrialButton, txtRemoveAdsButton, txtRemoveAdsPermanent;
        public Button? btnFree, btnRemoveAds, btnPermanent;
        [NonSerializedField] public bool onClick;

        /// <summary>
        /// Null until the first subscription, which is how OnDisable knows whether there is a
        /// handler to remove.
        /// </summary>
        private Action? _tick;
        private Action<IAPType>? _purchased;

        private static IAPManager? Packs => IAPManager.Instance;
        private static UpdateManager? Keeper => UpdateManager.Instance;

        protected override void OnEnable()
        {
            base.OnEnable();
            if (Keeper is { } k) k.OnUpdateSecond += _tick ??= UpdateTime;
            if (Packs is { } p) p.OnPurchasedComplete += _purchased ??= OnPurcharsingComplete;
            btnFree?.onClick.AddListener(OnFeeAdsClick);
            btnRemoveAds?.onClick.AddListener(OnAdsRemoveClick);
            btnPermanent?.onClick.AddListener(OnAdsPermanentClick);
            if (btnFree is not null) btnFree.interactable = Packs?.IsActivePack(IAPType.TrialRemoveAds) ?? false;
            if (btnRemoveAds is not null) btnRemoveAds.interactable = !PlayerData.PlayerPack.GetActivePack(IAPType.RemoveAds);
            // These texts stand in case UpdateTime returns early for want of a manager; otherwise
            // it replaces them at once instead of a second later.
            Set(txtRemoveAdsButton, "PACK_TAKE");
            Set(txtTrialButton, "PACK_SOON");
            UpdateTime();
        }

        protected override void OnDisable()
        {
            if (Keeper is { } k && _tick is not null) k.OnUpdateSecond -= _tick;
            if (Packs is { } p && _purchased is not null) p.OnPurchasedComplete -= _purchased;
            btnFree?.onClick.RemoveListener(OnFeeAdsClick);
            btnRemoveAds?.onClick.RemoveListener(OnAdsRemoveClick);
            btnPermanent?.onClick.RemoveListener(OnAdsPermanentClick);
            base.OnDisable();
        }

        /// <summary>
        /// Goes by the number of times the trial was taken, not by whether it is running, so it
        /// still holds once the free day has run out.
        /// </summary>
        private static bool TrialTaken => PlayerData.PlayerPack.GetTotalBuyCount(IAPType.TrialRemoveAds) > 0;

        public void UpdateTime()
        {
            if (Keeper is not { } k || Packs is not { } packs) return;
            var record = PlayerData.PlayerPack;
            bool internet = k.HasInternetTime;
            var first = record.FirstTimeLoginInternet;
            int highest = PlayerData.PlayerMapInfo.GetHighestLevel();
            // Needs a recorded first online login, a highest level above 200 (200 fails, 201
            // passes) and enough days since that login. TotalDays is fractional, so the wait is
            // counted to the moment and not by calendar day.
            bool due = first is DateTime f && highest > 200 && (k.InternetTime - f).TotalDays >= IAPManager.TrialAfterDays;
            // Lets the button come alive while the panel is open. This method does not switch it
            // off again; OnPurcharsingComplete does that.
            if (due && !TrialTaken && internet && btnFree is not null) btnFree.interactable = true;
            // Without internet time no remaining time can be worked out, so the 30-day label keeps
            // its last text and the trial label says why it is stuck.
            if (!internet)
            {
                Set(txtTrialButton, TrialTaken ? "PACK_SOLD" : "PACK_NO_NET");
                return;
            }
            // The order decides the label: not yet due comes first, then a running trial's
            // count-down, then sold or free.
            if (!due) Set(txtTrialButton, "PACK_SOON");
            else if (record.GetActivePack(IAPType.TrialRemoveAds)) Time(txtTrialButton, packs.TimeLeftTrialAds);
            else Set(txtTrialButton, TrialTaken ? "PACK_SOLD" : "PACK_FREE");
            if (record.GetActivePack(IAPType.RemoveAds)) Time(txtRemoveAdsButton, packs.TimeLeftRemoveAds);
            else Set(txtRemoveAdsButton, "PACK_TAKE");
        }

        private static void Set(Text? t, string key) { if (t is not null) t.text = LanguageUtils.GetLanguageValue(key); }

        private static void Time(Text? t, TimeSpan left) { if (t is not null) t.text = KovraUtils.ParseHourTimeSpanToHHMMSS(left, null); }

        /// <summary>
        /// The permanent purchase closes the whole pack popup. The timed ones just disable their
        /// button, and their labels follow at the next UpdateTime.
        /// </summary>
        public void OnPurcharsingComplete(IAPType type)
        {
            switch (type)
            {
                case IAPType.RemoveAds: if (btnRemoveAds is not null) btnRemoveAds.interactable = false; break;
                case IAPType.PermanentRemoveAds: PopupManager.Instance?.OnCloseScreen(PopupName.Pack); break;
                case IAPType.TrialRemoveAds: if (btnFree is not null) btnFree.interactable = false; break;
            }
        }

        /// <summary>
        /// Answers true for the first tap and false for the next 0.3 seconds. The three buttons
        /// share the flag, so a quick tap on a second one is dropped too.
        /// </summary>
        private bool Take()
        {
            if (onClick) return false;
            onClick = true;
            Tweens.Delay(0.3f, () => onClick = false, realTime: true).Bind(this);
            return true;
        }

        /// <summary>
        /// The timed packs count down on internet time, so they are refused with a notice when it
        /// is missing; the permanent one skips this check. The guard comes first, so repeated taps
        /// do not stack notices.
        /// </summary>
        private void TakeTimed(IAPType type)
        {
            if (!Take()) return;
            // The pattern also fails when there is no UpdateManager, which therefore counts as
            // offline.
            if (Keeper is not { HasInternetTime: true })
            {
                PopupManager.Instance?.ShowNotice(LanguageUtils.GetLanguageValue("InternetCheck"));
                return;
            }
            Packs?.OnBuyPack(type);
        }

        public void OnFeeAdsClick() => TakeTimed(IAPType.TrialRemoveAds);
        public void OnAdsRemoveClick() => TakeTimed(IAPType.RemoveAds);

        public void OnAdsPermanentClick()
        {
            if (Take()) Packs?.OnBuyPack(IAPType.PermanentRemoveAds);
        }
    }

    /// <summary>One skill tome beside the all-skills pack.</summary>
    public class TomeItem : MonoBehaviour
    {
        public GameObject? selectImg, tomePanel;
        public IAPType iAPType;
        public Button? button;
        public int authoredIndex;
        /// <summary>
        /// Holds the index of this tome's last tap and is 0 before any, so it cannot identify a
        /// tome by itself; authoredIndex does that.
        /// </summary>
        [NonSerializedField] public int TomeIndex;

        public event Action<int>? OnTomeItemClick;

        public IAPType IAPType => iAPType;

        private bool _bound;

        public void Bind()
        {
            if (_bound || button is null) return;
            _bound = true;
            button.onClick.AddListener(() => OnClick(authoredIndex));
        }

        public void OnClick(int index)
        {
            // Must be stored before the event is raised, because OnTomePanelCick compares it with
            // the index it receives.
            TomeIndex = index;
            ToggleTomePanel(true);
            OnTomeItemClick?.Invoke(index);
        }

        public void TogglSelectImg(bool on) => selectImg?.SetActive(on);
        public void ToggleTomePanel(bool on) => tomePanel?.SetActive(on);
    }

    /// <summary>The skill tomes still on offer beside the all-skills pack, with the gems the all-skills pack gives.</summary>
    public class TomePackController : MonoBehaviour
    {
        public Text? gemReturnTxt;
        public List<TomeItem> tomeItems = new();
        public GameObject? tomeBuyPanel;
        public List<UIPSItem> uiPSItems = new();
        public float gemReceive = IAPManager.AllSkillsGems;

        private Action? _refresh;
        private Action? _bought;
        private Action<int>? _picked;

        protected override void OnEnable()
        {
            base.OnEnable();
            // The fraction of gemReceive is cut off, then the gems returned for upgraded skills
            // are added. With 500 and 1,250 the label would read 1,750.
            int gems = (int)gemReceive + PlayerData.PlayerProp.GetGemReturnOnSkillsHaveBeenUpgraded();
            if (gemReturnTxt is not null)
                gemReturnTxt.text = LanguageUtils.GetLanguageValue("GEM", "s", "") + " x <color=green>" + gems.ToString("N0", CultureInfo.InvariantCulture) + "</color>";
            tomeBuyPanel?.SetActive(false);
            if (IAPManager.Instance is { } packs) packs.OnUpdatePack += _refresh ??= Refresh;
            Refresh();
            RegisterEvent();
        }

        public void Refresh()
        {
            foreach (var tome in tomeItems)
            {
                tome.Bind();
                bool offered = IAPManager.Instance?.IsActivePack(tome.IAPType) ?? false;
                tome.gameObject.SetActive(offered);
                if (!offered) continue;
                // Shows the panel if Refresh is called while it is hidden and a tome is on offer.
                // Nothing here hides it when no tome is left.
                gameObject.SetActive(true);
                // Removing before adding keeps one handler per tome however often Refresh runs; on
                // the first pass _picked is null and the removal does nothing.
                tome.OnTomeItemClick -= _picked;
                tome.OnTomeItemClick += _picked ??= OnTomePanelCick;
                // A refresh also drops the current selection, so the player has to pick a tome
                // again.
                tome.ToggleTomePanel(false);
                tome.TogglSelectImg(false);
            }
        }

        public void OnTomePanelCick(int index)
        {
            foreach (var tome in tomeItems)
            {
                // TomeIndex alone is not enough: when tome 0 is tapped, the untapped ones also
                // hold 0, and the authoredIndex test rules them out.
                bool on = tome.TomeIndex == index && tome.gameObject.activeSelf && tome.authoredIndex == index;
                tome.ToggleTomePanel(on);
                tome.TogglSelectImg(on);
            }
            // Shows the buy buttons whose pack type belongs to the tapped tome and hides the rest.
            foreach (var take in uiPSItems) take.Show(tomeItems.Any(t => t.authoredIndex == index && t.IAPType == take.IAPType));
            tomeBuyPanel?.SetActive(true);
        }

        public void OnTomeBuyClick()
        {
            tomeBuyPanel?.SetActive(false);
            // Reads the active flags set by Refresh, so the popup closes if the last tome has
            // already been hidden by the time the callback runs.
            if (!tomeItems.Any(t => t.gameObject.activeSelf)) PopupManager.Instance?.OnCloseScreen(PopupName.Pack);
        }

        public void RegisterEvent()
        {
            foreach (var take in uiPSItems)
            {
                take.Bind();
                take.BuyCallBack -= _bought;
                take.BuyCallBack += _bought ??= OnTomeBuyClick;
            }
        }

        /// <summary>
        /// Undoes the subscriptions of OnEnable, Refresh and RegisterEvent. The tomes' own button
        /// listeners stay, which is why Bind has its flag.
        /// </summary>
        public void CancelEvent()
        {
            foreach (var tome in tomeItems) if (_picked is not null) tome.OnTomeItemClick -= _picked;
            if (IAPManager.Instance is { } packs && _refresh is not null) packs.OnUpdatePack -= _refresh;
            foreach (var take in uiPSItems) if (_bought is not null) take.BuyCallBack -= _bought;
        }

        protected override void OnDisable()
        {
            // Falls back to the base amount without the returned gems; the next OnEnable works out
            // the full sum afresh.
            if (gemReturnTxt is not null) gemReturnTxt.text = ((int)gemReceive).ToString(CultureInfo.InvariantCulture);
            CancelEvent();
            base.OnDisable();
        }
    }
}
