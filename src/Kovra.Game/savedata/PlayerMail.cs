using Kovra.Defines;
using Kovra.PlayerDatas.Models;

namespace Kovra.PlayerDatas.Models
{
    /// <summary>One mail. The item stack it carries arrives with the mailbox features.</summary>
    public class MailData
    {
        public int MailIndex;
        public DateTime TimeGetMail;
        public bool IsCollected;
        public bool IsRead;
        public string? Content;
        public TimeSpan TimeCountDown;
    }

    /// <summary>The stored mailbox.</summary>
    public class PlayerMailData
    {
        public List<MailData> Mails = new();
        public bool HasNewMail;
        public int MailIndex;
    }

    /// <summary>The live mailbox; a first run starts empty with number 0.</summary>
    public class PlayerMailModel : BaseModel
    {
        public List<MailData> Mails = new();
        public bool HasNewMail;
        public int MailIndex;

        public PlayerMailModel() { _modelKey = nameof(ModelKey.Mail); }

        public PlayerMailData ExportData()
        {
            var data = new PlayerMailData { HasNewMail = HasNewMail, MailIndex = MailIndex };
            data.Mails.AddRange(Mails);
            return data;
        }

        public override string ToJson() => RecordJson.Write(ExportData());

        public override void FromJson(string? json)
        {
            if (string.IsNullOrEmpty(json)) return;
            FromData(RecordJson.Read<PlayerMailData>(json));
        }

        public void FromData(PlayerMailData? data)
        {
            if (data is null) return;
            Mails.AddRange(data.Mails);
            HasNewMail = data.HasNewMail;
            MailIndex = data.MailIndex;
        }
    }
}

namespace Kovra.PlayerDatas
{
    /// <summary>The mailbox record's manager.</summary>
    public class PlayerMail : PlayerModelBase
    {
        private readonly PlayerMailModel _playerModel = new();

        public override BaseModel Model => _playerModel;

        public List<MailData> ListMails => _playerModel.Mails;

        public override Task Load() => LoadModel(_playerModel);
        public override void SaveLocal() => StartSave(_playerModel);
        public override void SaveLocalDirty() => SaveWithFollowUp(_playerModel);
    }
}
