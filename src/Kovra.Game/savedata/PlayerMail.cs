using Kovra.Defines;
using Kovra.Engine;
using Kovra.PlayerDatas.Models;
using Kovra.Utils;

namespace Kovra.PlayerDatas
{
    /// <summary>
    /// The mailbox record's manager: numbers the arriving mails, collects them into the inventory and drives
    /// the mail badge.
    /// </summary>
    public class PlayerMail : PlayerModelBase
    {
        private readonly PlayerMailModel _playerModel = new();

        public override BaseModel Model => _playerModel;

        public List<MailData> ListMails => _playerModel.Mails;
        public bool HasNewMail => _playerModel.HasNewMail;

        /// <summary>Loads the mailbox; one second of real time later a mailbox with mail lights the badge.</summary>
        public override Task Load() => LoadModel(_playerModel, () => MainThreadWork.AfterRealtime(1f, LightBadgeIfAny));

        public override void SaveLocal() => StartSave(_playerModel);
        public override void SaveLocalDirty() => SaveWithFollowUp(_playerModel);

        private void LightBadgeIfAny()
        {
            if (ListMails.Count > 0) NoticeManager.Instance?.TriggerEvent(Notice.Mail, true);
        }

        /// <summary>Puts a mail in the mailbox under the next number, lights the badge and saves.</summary>
        public void AddNewMail(MailData mailData)
        {
            if (mailData is null) return;
            ListMails.Add(mailData);
            _playerModel.HasNewMail = true;
            mailData.MailIndex = _playerModel.MailIndex;
            _playerModel.MailIndex++;
            NoticeManager.Instance?.TriggerEvent(Notice.Mail, true);
            SaveLocal();
        }

        public void ReadMail()
        {
            _playerModel.HasNewMail = false;
            SaveLocal();
        }

        /// <summary>
        /// Collects the mail numbered <paramref name="index"/> into the inventory. A mail whose item does not
        /// fit (or that carries nothing) stays in the mailbox and the player is pointed at the inventory.
        /// </summary>
        public void CollectMail(int index, Action? callback)
        {
            MailData? mail = null;
            foreach (var m in ListMails)
                if (m.MailIndex == index) { mail = m; break; }
            if (mail is null)
            {
                Log.Error("Can not find mail index " + index);
                return;
            }

            var item = mail.Rewards;
            var inventory = PlayerData.Inventory;
            if (item is null || !inventory.CanAddItem(item.InventoryItem, item.Quantity))
            {
                PopupManager.Instance?.OnShowScreen(PopupName.Notice, new PopupNotice.Param
                {
                    Content = LanguageUtils.GetLanguageValue("WarningFullSlotInventory"),
                    NoticeType = NoticeType.LinkTo,
                    CallBack = () => PopupManager.Instance?.OnShowScreen(PopupName.Inventory, ParentPopup.Default),
                }, ParentPopup.Hight);
                return;
            }

            inventory.AddItem(item.InventoryItem, item.Quantity, false);
            try { callback?.Invoke(); }
            catch (Exception e) { Log.Exception(e, null); }
            PopupManager.Instance?.OnShowScreen(PopupName.GetItem, new PopupGetItem.Param
            {
                PopupType = PopupGetItem.PopupGetItemType.Default,
                Sprite = GameAsset.Instance?.InventoryItemAsset.GetIcon(item.InventoryItem),
                Number = item.Quantity,
                callback = static () => { },
            }, ParentPopup.Hight);
            ListMails.Remove(mail);
            if (ListMails.Count == 0) NoticeManager.Instance?.TriggerEvent(Notice.Mail, false);
            SaveLocal();
        }
    }
}
