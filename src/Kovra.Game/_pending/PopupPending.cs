using Kovra.Defines;
using Kovra.Utils;

namespace Kovra.Defines
{
    /// <summary>The button layout of the notice dialog.</summary>
    public enum NoticeType
    {
        None = 0,
        YesNo = 1,
        LinkTo = 2,
        TwoOption = 3,
    }
}

namespace Kovra
{
    /// <summary>The popup screens.</summary>
    public enum PopupName
    {
        None = 0, Inventory = 1, Gate = 2, Notice = 3, UpgradeSkill = 4, CraftPotion = 5, CraftShuriken = 6, Exchange = 7,
        GetItem = 8, Victory = 9, QuestPopup = 10, Menu = 11, QuestBoard = 12, AdventureShop = 13, Setting = 14, RateUs = 15,
        LuckyWheel = 16, ItemExchangeShop = 17, Garden = 18, BossSlay = 19, Pack = 20, PackShop = 21, RewardPack = 22,
        Achievement = 23, DailyReward = 24, SkinChange = 25, ConfirmHealing = 26, Tutorial = 27, Mail = 28,
        WarningKillBoss = 29, Rebirth = 30, Defeat = 31, Dialog = 32, ShopAll = 33, ChangeName = 34,
    }

    /// <summary>The two popup layers; the upper one is drawn above.</summary>
    public enum ParentPopup
    {
        Default = 0,
        Hight = 1,
    }

    /// <summary>Placeholder until the popup manager lands: it keeps what was asked of it, and shows nothing.</summary>
    public class PopupManager : ManualSingletonMono<PopupManager>
    {
        /// <summary>Every popup asked for, in order.</summary>
        public readonly List<(PopupName Name, object? Arg, ParentPopup Parent)> Shown = new();

        /// <summary>Every toast asked for, in order.</summary>
        public readonly List<string> Notices = new();

        public void OnShowScreen(PopupName scr, object? arg, ParentPopup parent) => Shown.Add((scr, arg, parent));

        public void OnShowScreen(PopupName scr, ParentPopup parent) => Shown.Add((scr, null, parent));

        public void ShowNotice(string text) => Notices.Add(text);

        /// <summary>The popup shown last on the default layer, or None.</summary>
        public PopupName CurrentPopup;

        /// <summary>Pauses and hands the scene change to the loading screen.</summary>
        public void ShowLoadingScene(string mapName)
        {
            GameConfig.Instance?.PauseGame(true);
            var loading = LoadingScene.Instance;
            if (loading is null)
            {
                Kovra.Engine.Log.Error("No loading screen for " + mapName);
                GameConfig.Instance?.PauseGame(false);
                return;
            }
            loading.gameObject.SetActive(true);
            loading.LoadSceneAsync(mapName);
        }
    }

    /// <summary>Placeholder until the dialogue popup lands: its argument record.</summary>
    public class PopupDialog
    {
        public class Param
        {
            public string QuesId = "";
            public bool NeedLoadResouces;
            public Action? EndAction;
        }
    }

    /// <summary>Placeholder until the victory popup lands: its argument record.</summary>
    public class PopupVictory
    {
        public class Param
        {
            public string Content = "";
            public string Title = "";
            public string btnText = "";
            public Action? CallBack;
            public NoticeType NoticeType;
        }
    }

    /// <summary>Placeholder until the shared notice dialog lands: its argument record.</summary>
    public class PopupNotice
    {
        public class Param
        {
            public Action? CallBack;
            public Action? Callback2;
            public Action? CallbackOverlay;
            public bool isUpdatePopup;
            public string Title = "";
            public string Content = "";
            public string btnText = LanguageUtils.GetLanguageValue("BTN_OK");
            public string btnText2 = LanguageUtils.GetLanguageValue("BTN_CANCEL");
            public NoticeType NoticeType;
            public bool CanOverlay = true;
            public bool isWarpPopup;
        }
    }

    /// <summary>Placeholder until the shared reward dialog lands: its argument record.</summary>
    public class PopupGetItem
    {
        public enum PopupGetItemType
        {
            Default = 0,
            List = 1,
            Text = 2,
        }

        public class Param
        {
            public int Number;
            public string? Sprite;
            public bool CanWatchAds;
            public ItemType ItemType;
            public PopupGetItemType PopupType;
            public List<RewardInfo> ListReward = new();
            public string? TextReward;
            public Action? callback;
            public bool CloseAllPopupWhenDone = true;
        }
    }
}
