/*
 * Builds a small stage by hand, with config, assets, pool, camera, notices and a heads-up display,
 * and then opens the reward dialog on it. Build fills the UIManager's checkpoint and button fields
 * with the purse, the menu button and an invisible stop. It creates the popup canvas after that
 * and hands its manager to OpenRewardDialog, whose Start raises a mail notice and shows the shared
 * Rewards list.
 */
using Kovra.Defines;
using Kovra.Engine;
using Kovra.Utils;
using Microsoft.Xna.Framework;
using static GameDefine;

namespace Kovra
{
    /// <summary>
    /// The reward dialog over a quiet backdrop with a heads-up display's flight targets, showing a list of rewards
    /// with the advert-doubling button; confirming sends the icons flying to the counter and the inventory button.
    /// </summary>
    public static class RewardDialogDemo
    {
        /// <summary>
        /// Being readonly fixes the reference but not the contents, so the opener passes the dialog
        /// a copy of the list.
        /// </summary>
        public static readonly List<RewardInfo> Rewards = new()
        {
            new RewardInfo(RewardType.Gold, 1500),
            new RewardInfo(RewardType.Gem, 20),
            new RewardInfo(RewardType.Iron, 12),
            new RewardInfo(RewardType.FireGrease, 3),
            new RewardInfo(RewardType.UnlockGarden, 1),
        };

        [DemoScene("RewardDialogDemo")]
        public static void Build(Scene scene)
        {
            Kovra.Stage.PickupLooks.Register();
            // Config and asset holders are made only where none exists yet, so instances that are
            // already up are kept.
            if (GameConfig.Instance is null) new GameObject("Config").AddComponent<GameConfig>();
            if (GameAsset.Instance is null) new GameObject("Asset").AddComponent<GameAsset>();
            new GameObject("Pool").AddComponent<ObjectPool>(p => p.itemsToPool = ObjectPool.DefaultEntries());
            var cam = new GameObject("Main Camera") { tag = "MainCamera" };
            cam.AddComponent<Camera>(c => c.backgroundColor = new Color(64, 78, 102));

            new GameObject("Notices").AddComponent<NoticeManager>(n => n.Init());
            var hud = UIFactory.Canvas("HUD", 10);
            var manager = hud.gameObject.AddComponent<UIManager>();
            // The purse serves as both the checkpoint and the target of collected currency, so
            // both points lie on the counter.
            var purse = Kovra.Stage.Counters.Build();
            manager.currencyCollectCheckpoint = purse.transform;
            manager.currencyCollectTagetpoint = purse.transform;
            var menu = UIFactory.Panel(hud, "Menu Button", new Vector2(130, 130), UITheme.Slate, UITheme.SlateEdge, 30, 4);
            menu.rectTransform.At(new Vector2(1, 1), new Vector2(-100, -100), new Vector2(130, 130));
            // At 150 on a 130 button and centred on it, the glow stands out by (150 - 130) / 2 =
            // 10 on each side.
            var glow = UIFactory.Panel(menu, "Highlight", new Vector2(150, 150), new Color(255, 220, 120, 120), new Color(255, 230, 150), 36, 4);
            glow.rectTransform.At(new Vector2(0.5f), Vector2.Zero, new Vector2(150, 150));
            // The glow covers the whole button, so it must not take pointer hits meant for the
            // button beneath.
            glow.raycastTarget = false;
            var bagIcon = UIFactory.Element("Bag", menu, new Vector2(90, 90));
            bagIcon.At(new Vector2(0.5f), Vector2.Zero, new Vector2(90, 90));
            bagIcon.gameObject.AddComponent<UIItemIcon>(i => i.icon = "bag:#B07A48:#4F3620");
            menu.gameObject.AddComponent<MainBar>(b => b.hightlightImage = glow.gameObject);
            // Listens for the same Mail notice that OpenRewardDialog raises, so the button has a
            // notice to show.
            UINotice.Attach(menu.rectTransform, new[] { Notice.Mail }, null, 44);
            // One panel stands in for both the main menu and the inventory button.
            manager.btnMainMenu = menu.gameObject;
            manager.btnInventory = menu.gameObject;
            // Has no size because only its position counts: a point 260 off the screen's centre,
            // shared by items and shurikens.
            var stop = UIFactory.Element("Item Stop", hud, Vector2.Zero);
            stop.At(new Vector2(0.5f), new Vector2(0, 260), Vector2.Zero);
            manager.itemCollectCheckpoint = stop.transform;
            manager.shurikenCollectCheckpoint = stop.transform;

            var popups = PopupTemplates.CreatePopupCanvas();
            new GameObject("Opener").AddComponent<OpenRewardDialog>(o => o.popups = popups);
        }
    }

    /// <summary>Opens the demo's reward dialog on the first frame (managers have woken by then).</summary>
    public sealed class OpenRewardDialog : MonoBehaviour
    {
        /// <summary>
        /// Handed over by Build; when null, Start still raises the notice but opens no dialog.
        /// </summary>
        public PopupManager? popups;

        protected override void Start()
        {
            NoticeManager.Instance?.TriggerEvent(Notice.Mail, 1);
            // The callback does nothing, so closing the dialog sets off no further step of the
            // demo.
            popups?.OnShowScreen(PopupName.GetItem, new PopupGetItem.Param
            {
                PopupType = PopupGetItem.PopupGetItemType.List,
                ListReward = new List<RewardInfo>(RewardDialogDemo.Rewards),
                TextReward = "The village thanks you!",
                CanWatchAds = true,
                CloseAllPopupWhenDone = false,
                callback = static () => { },
            }, ParentPopup.Hight);
        }
    }
}
