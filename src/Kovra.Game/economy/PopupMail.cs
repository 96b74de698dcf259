/*
 * Pairs the player's stored mails with a growing pool of cells, each of which counts down its own
 * time and hands its items over. Every show runs Fill, which gives cell i mail i, clones the
 * template when cells run short and hides the surplus. SetUp takes the time left from DeviceClock
 * and subscribes the cell to the one-second tick; from then on Countdown only subtracts. Closing
 * the popup or destroying a cell drops the subscription, and the next SetUp takes it up again.
 */
using System.Globalization;
using Kovra.Defines;
using Kovra.Engine;
using Kovra.PlayerDatas;
using Kovra.PlayerDatas.Models;
using Kovra.Utils;

namespace Kovra
{
    /// <summary>The mailbox: items that did not fit, each with its time left, collected once the bag has room.</summary>
    public class PopupMail : BasePopup
    {
        public UIMailItem? uiItemMail;
        public RectTransform? content;
        public GameObject? noMailPanel;
        public Button? btnClose, btnNews;
        /// <summary>
        /// The pool of cells, index for index with the mail list. Fill adds to it and hides what it
        /// does not need but removes nothing, so a cell's listener carries over to the next mail it
        /// shows.
        /// </summary>
        [NonSerializedField] public List<UIMailItem> listItemUI = new();

        public override void OnInitScreen()
        {
            base.OnInitScreen();
            btnClose?.onClick.AddListener(() => OnCloseScreen());
            btnNews?.onClick.AddListener(() => PopupManager.Instance?.ShowNotice(LanguageUtils.GetLanguageValue("TXT_COMING_SOON")));
            uiItemMail?.gameObject.SetActive(false);
        }

        public override void OnShowScreen()
        {
            Fill();
            base.OnShowScreen();
        }

        public override void OnShowScreen(object arg)
        {
            Fill();
            base.OnShowScreen(arg);
        }

        public void Fill()
        {
            var mails = PlayerData.PlayerMail?.ListMails ?? new List<MailData>();
            noMailPanel?.SetActive(mails.Count == 0);
            for (int i = 0; i < mails.Count; i++)
            {
                if (i >= listItemUI.Count)
                {
                    if (uiItemMail is null || content is null) break;
                    var copy = Instantiate(uiItemMail.gameObject, content.transform);
                    listItemUI.Add(copy.GetComponent<UIMailItem>()!);
                }
                var cell = listItemUI[i];
                // Switched on before SetUp, because SetUp hides the cell again when its mail has
                // run out.
                cell.gameObject.SetActive(true);
                cell.SetUp(mails[i]);
            }
            for (int i = mails.Count; i < listItemUI.Count; i++) listItemUI[i].gameObject.SetActive(false);
            keyMainButton = listItemUI.FirstOrDefault(c => c.gameObject.activeSelf && c.btnCollect is { } b && b.gameObject.activeSelf)?.btnCollect;
        }

        /// <summary>Enter collects the first mail that can be collected; with nothing to collect it closes the mailbox.</summary>
        public override Button? MainKeyButton() =>
            PopupKeys.FirstShown(listItemUI.Where(c => c.gameObject.activeInHierarchy).Select(c => c.btnCollect).ToArray())
            ?? CloseKeyButton();

        public override Button? CloseKeyButton() => PopupKeys.FirstShown(btnClose);

        public override void OnCloseScreen()
        {
            base.OnCloseScreen();
            // Cells stop ticking here; the next show subscribes them again through SetUp, which
            // reads the clock afresh, so the seconds spent closed are still counted.
            foreach (var cell in listItemUI) cell.StopCountdown();
        }
    }

    /// <summary>One mail: its text, item and count, the time left and the collect button.</summary>
    public class UIMailItem : MonoBehaviour
    {
        public Text? txtDesc, txtQuantity, txtTimeLeft;
        public UIItemIcon? iconReward;
        public Button? btnCollect;
        [NonSerializedField] public MailData? data;
        [NonSerializedField] public bool onClick;
        [NonSerializedField] public TimeSpan timeLeft;
        [NonSerializedField] public ToolTip? toolTip;

        private Action? _tick;
        private bool _subscribed, _bound;

        public void SetUp(MailData mail)
        {
            data = mail;
            // Cells are reused, so the listener is added once; a second one would make a single
            // press run OnCollect twice.
            if (!_bound && btnCollect is not null) { _bound = true; btnCollect.onClick.AddListener(OnCollect); }
            // senders post either a text key ("ItemQuestToMail") or a plain sentence, which is shown as it is
            var content = mail.Content ?? "";
            if (txtDesc is not null) txtDesc.text = content.Contains(' ') ? content : LanguageUtils.GetLanguageValue(content);
            var item = mail.Rewards ?? new ItemData(InventoryItem.None, 0);
            if (txtQuantity is not null) txtQuantity.text = "x" + item.Quantity.ToString("N0", CultureInfo.InvariantCulture);
            iconReward?.SetIcon(GameAsset.Instance?.InventoryItemAsset.GetIcon(item.InventoryItem));
            if (iconReward is not null)
            {
                toolTip = iconReward.GetComponent<ToolTip>() ?? iconReward.gameObject.AddComponent<ToolTip>();
                toolTip.SetUpInventoryItemType(item.InventoryItem);
            }
            btnCollect?.gameObject.SetActive(!mail.IsCollected);
            if (!_subscribed && UpdateManager.Instance is { } keeper)
            {
                // The delegate is kept in _tick so that StopCountdown can remove what was added
                // here, and _subscribed keeps a reused cell from losing two seconds per tick.
                keeper.OnUpdateSecond += _tick ??= Countdown;
                _subscribed = true;
            }
            var now = DeviceClock.UtcNow;
            // When the device clock reads earlier than the mail's arrival, the full TimeCountDown
            // is used instead of a time worked out from that clock.
            timeLeft = now < mail.TimeGetMail ? mail.TimeCountDown : mail.TimeLeft(now);
            if (timeLeft < TimeSpan.Zero) Expire();
            else Countdown();
        }

        public void Countdown()
        {
            // SetUp also calls this directly, so the label is filled at once rather than a second
            // later: 10 s left first shows as 9 s, and 1 s or less hides the cell straight away.
            timeLeft -= TimeSpan.FromSeconds(1);
            if (timeLeft <= TimeSpan.Zero) { Expire(); return; }
            if (txtTimeLeft is not null) txtTimeLeft.text = KovraUtils.ParseHourTimeSpanToHHMMSS(timeLeft, "Days");
        }

        private void Expire()
        {
            gameObject.SetActive(false);
            if (txtTimeLeft is not null) txtTimeLeft.text = "00:00:00";
        }

        public void StopCountdown()
        {
            if (_subscribed && UpdateManager.Instance is { } keeper && _tick is not null) keeper.OnUpdateSecond -= _tick;
            _subscribed = false;
        }

        protected override void OnDestroy()
        {
            StopCountdown();
            base.OnDestroy();
        }

        public void OnCollect()
        {
            // Ignores presses for 0.3 s of real time after an accepted one. The cell is hidden by
            // CollectMail's callback, not by the press itself.
            if (onClick || data is null) return;
            onClick = true;
            Tweens.Delay(0.3f, () => onClick = false, realTime: true).Bind(this);
            PlayerData.PlayerMail.CollectMail(data.MailIndex, () => gameObject.SetActive(false));
        }
    }
}
