using System.Globalization;
using Kovra.Data;
using Kovra.Defines;
using Kovra.Engine;
using Kovra.PlayerDatas;
using Kovra.PlayerDatas.Models;
using Kovra.Utils;
using Microsoft.Xna.Framework;
using RewardType = GameDefine.RewardType;

namespace Kovra
{
    /// <summary>
    /// One daily gift of the shops: free or paid by a rewarded advert, once per internet date. What does not fit the
    /// bag goes to the mailbox.
    /// </summary>
    public class FreeGift : MonoBehaviour
    {
        public const string MailText = "Free gift's item has been delivered";
        /// <summary>The card's name for a gift whose material is drawn when it is taken.</summary>
        public const string RandomMaterialKey = "GIFT_RANDOM_MATERIAL";

        public DailyGiftType giftType;
        public Button? buttonFree, buttonFreeAds;
        public GameObject? tagFree, tagFreeAds;
        public UIItemIcon? iconReward;
        public Text? txtQuantity, txtName;
        [NonSerializedField] public bool onClick;

        /// <summary>
        /// Where a random-material gift draws its materials: the material shop's weighted draw of its stock table,
        /// as many as the gift's count.
        /// </summary>
        public static Func<GiftConfig, List<RewardInfo>> RandomMaterials = DrawFromShop;

        private bool _bound;

        private GiftConfig? Config => GameConfig.Instance?.dailyGiftConfig.GetGiftConfigData(giftType);

        protected override void Awake()
        {
            base.Awake();
            SetUp();
        }

        public void SetUp()
        {
            if (!_bound)
            {
                _bound = true;
                buttonFree?.onClick.AddListener(OnBntFreeClick);
                buttonFreeAds?.onClick.AddListener(OnBtnFreeAdsClick);
            }
            if (Config is not { } config) return;
            buttonFree?.gameObject.SetActive(!config.IsFreeAds);
            tagFree?.SetActive(!config.IsFreeAds);
            buttonFreeAds?.gameObject.SetActive(config.IsFreeAds);
            tagFreeAds?.SetActive(config.IsFreeAds);
            if (config.CustomIcon || config.Rewards.Count == 0) return;
            var first = config.Rewards[0];
            iconReward?.SetIcon(GameAsset.Instance?.InventoryItemAsset.GetIcon(first.RewardType));
            // a material drawn at the take: the card shows one of the materials it may give, named as a draw, no count
            txtQuantity?.gameObject.SetActive(!config.IsRandomMaterial);
            if (config.IsRandomMaterial)
            {
                if (txtName is not null) txtName.text = LanguageUtils.GetLanguageValue(RandomMaterialKey);
                return;
            }
            if (txtQuantity is not null) txtQuantity.text = "x" + first.Quantity.ToString("N0", CultureInfo.InvariantCulture);
            if (txtName is not null)
                txtName.text = first.RewardType switch
                {
                    RewardType.Gold => LanguageUtils.GetLanguageValue("GOLD"),
                    RewardType.Gem => LanguageUtils.GetLanguageValue("GEM"),
                    _ => GameAsset.Instance?.InventoryItemAsset.GetName(KovraUtils.MatchInventoryItemFromReward(first.RewardType)) ?? "",
                };
        }

        protected override void OnEnable()
        {
            base.OnEnable();
            Refresh();
        }

        public void Refresh()
        {
            bool can = PlayerData.PlayerDailyGift.CanClaimGift(giftType);
            if (buttonFree is not null) buttonFree.interactable = can;
            if (buttonFreeAds is not null) buttonFreeAds.interactable = can;
        }

        private void Guard()
        {
            onClick = true;
            Tweens.Delay(0.2f, () => onClick = false, realTime: true).Bind(this);
        }

        private static UpdateManager? Keeper => UpdateManager.Instance;
        private static void Toast(string key) => PopupManager.Instance?.ShowNotice(LanguageUtils.GetLanguageValue(key));

        public void OnBntFreeClick()
        {
            if (onClick) return;
            Guard();
            if (Keeper is not { HasInternetTime: true } k) { Toast("InternetCheck"); return; }
            if (!PlayerData.PlayerDailyGift.CanClaimGift(giftType)) { Toast("COMBACK_TO_CLAIMED_GIFT"); return; }
            if (!PlayerData.PlayerDailyGift.ClaimDailyGift(giftType, k.InternetTime)) return;
            AddReward(giftType);
            if (buttonFree is not null) buttonFree.interactable = false;
        }

        public void OnBtnFreeAdsClick()
        {
            if (onClick) return;
            if (Keeper is not { HasInternetTime: true }) { Toast("InternetCheck"); return; }
            Guard();
            if (!PlayerData.PlayerDailyGift.CanClaimGift(giftType)) { Toast("COMBACK_TO_CLAIMED_GIFT"); return; }
            RewardedAdRules.Offer(null, null, () =>
            {
                if (buttonFreeAds is not null) buttonFreeAds.interactable = false;
                PlayerData.PlayerDailyGift.ClaimDailyGift(giftType, Keeper?.InternetTime ?? DeviceClock.UtcNow);
                AddReward(giftType);
            });
        }

        /// <summary>Grants a gift: gold and gems as bought, items to the bag, what does not fit to the mailbox; then the list dialog.</summary>
        public void AddReward(DailyGiftType type)
        {
            if (GameConfig.Instance?.dailyGiftConfig.GetGiftConfigData(type) is not { } config) return;
            var rewards = config.IsRandomMaterial ? RandomMaterials(config) : new List<RewardInfo>(config.Rewards);
            var prop = PlayerData.PlayerProp;
            var bag = PlayerData.Inventory;
            bool mailed = false;
            foreach (var r in rewards)
            {
                if (r is null) continue;
                switch (r.RewardType)
                {
                    case RewardType.Gold: prop.AddResource(ResourceType.Gold, r.Quantity, true, false); continue;
                    case RewardType.Gem: prop.AddResource(ResourceType.Gem, r.Quantity, true, false); continue;
                }
                if (bag.CanAddItem(r)) { bag.AddItem(r, true); continue; }
                var item = KovraUtils.MatchInventoryItemFromReward(r.RewardType);
                if (item is InventoryItem.None or InventoryItem.Default) continue;
                PlayerData.PlayerMail.AddNewMail(new MailData(MailText, new ItemData(item, r.Quantity)));
                mailed = true;
            }
            PopupManager.Instance?.OnShowScreen(PopupName.GetItem, new PopupGetItem.Param
            {
                PopupType = PopupGetItem.PopupGetItemType.List,
                ListReward = rewards,
                CloseAllPopupWhenDone = false,
                callback = () => { if (mailed) Toast(LanguageDefine.SendToMail); },
            }, ParentPopup.Hight);
        }

        /// <summary>
        /// The material shop's draw; while the shop is not there or its table draws nothing (it is logged there), the
        /// gift's own row, so a gift claimed for the day never comes empty.
        /// </summary>
        private static List<RewardInfo> DrawFromShop(GiftConfig config)
        {
            var drawn = AdventureShopManager.Instance is { IsDestroyed: false } shop ? shop.GetRandomMaterial(config.NumberItem) : null;
            return drawn is { Count: > 0 } ? drawn : DrawFromRow(config);
        }

        private static List<RewardInfo> DrawFromRow(GiftConfig config)
        {
            var list = new List<RewardInfo>();
            if (config.Rewards.Count == 0) return list;
            for (int i = 0; i < config.NumberItem; i++)
            {
                var pick = config.Rewards[Rand.SideRange(0, config.Rewards.Count)];
                list.Add(new RewardInfo { RewardType = pick.RewardType, Quantity = pick.Quantity });
            }
            return list;
        }
    }

    /// <summary>A gift's look for the shop panels: a small card with the reward, its count and a free or advert button.</summary>
    public static class FreeGiftTemplates
    {
        public static FreeGift Gift(Component parent, DailyGiftType type, Vector2 anchor, Vector2 position)
        {
            var card = UIFactory.Panel(parent, "Gift " + type, Vector2.Zero, UITheme.Parchment, UITheme.ParchmentEdge, 22, 3);
            card.rectTransform.At(anchor, position, new Vector2(260, 300));
            card.gameObject.SetActive(false);
            var gift = card.gameObject.AddComponent<FreeGift>(g => g.giftType = type);
            var art = UIFactory.Element("Icon", card, Vector2.Zero);
            art.At(new Vector2(0.5f, 1), new Vector2(0, -20), new Vector2(100, 100));
            gift.iconReward = art.gameObject.AddComponent<UIItemIcon>();
            gift.txtQuantity = UIFactory.Label(card, "", 32, UITheme.Ink, TextAnchor.MiddleCenter, new Vector2(240, 44));
            gift.txtQuantity.rectTransform.At(new Vector2(0.5f, 1), new Vector2(0, -122), new Vector2(240, 40));
            gift.txtQuantity.fontStyle = TextStyle.Bold;
            gift.txtName = UIFactory.Label(card, "", 26, UITheme.Muted, TextAnchor.MiddleCenter, new Vector2(240, 40));
            // the name sits between the count and the button, clear of both
            gift.txtName.rectTransform.At(new Vector2(0.5f, 1), new Vector2(0, -166), new Vector2(240, 40));
            gift.buttonFree = PopupTemplates.ActionButton(card, "Free", "PACK_FREE", UITheme.Accent, UITheme.AccentEdge, new Vector2(0, 18), new Vector2(220, 70), 30);
            gift.buttonFreeAds = PopupTemplates.ActionButton(card, "Advert", "WatchAdvert", UITheme.Accent, UITheme.AccentEdge, new Vector2(0, 18), new Vector2(220, 70), 30);
            card.gameObject.SetActive(true);
            return gift;
        }
    }
}
